/*
 * Contracts for a progress track with experience, reward boxes and tasks. res_info is the full
 * snapshot, holding a list of task_info, while the box and task reward messages carry just an id,
 * plus the current experience in res_task_reward.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>newmonth</c> message module: one class per message, each member with its wire tag.</summary>
public static class newmonth
{
    [ProtoContract]
    public sealed class req_box_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int box_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_info : Extensible { }

    [ProtoContract]
    public sealed class req_task_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_box_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int box_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_info : Extensible
    {
        /// <summary>
        /// Numbering starts at 2 here and tag 1 is not declared; a field with tag 1 in incoming
        /// data would go to the Extensible store, not to a property. Renumbering would break peers
        /// that use this layout.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int cur_exp { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int end_time { get; set; }

        /// <summary>
        /// Entries have no id, so position is their only identity. False entries are written too,
        /// because omission of zero values does not apply to list elements: [true, false] comes
        /// back with two entries.
        /// </summary>
        [ProtoMember(4)]
        public List<bool> box_reward_list { get; set; } = [];

        [ProtoMember(5)]
        public List<task_info> task_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_task_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cur_exp { get; set; }
    }

    /// <summary>
    /// Separate from task.task_info, whose layout differs; the enclosing static class keeps the
    /// equal names apart.
    /// </summary>
    [ProtoContract]
    public sealed class task_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int progress { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int total { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public bool complete_reward { get; set; }
    }
}
