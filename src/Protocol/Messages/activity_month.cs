/*
 * Declares the protobuf-net contracts for the month activity as plain data without logic. res_info
 * carries the full state with its task_info rows, while res_update_task carries a single task, and
 * miss_id links both to the reward request and reply. Members are matched by tag number, so
 * renaming one keeps the wire format and renumbering one breaks it.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_month</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_month
{
    [ProtoContract]
    public sealed class req_task_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_buy_privilege : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool is_privilege { get; set; }
    }

    [ProtoContract]
    public sealed class res_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int end_time { get; set; }

        /// <summary>
        /// Starts as an empty list that decoded rows are added to, so a payload without tag 2 gives
        /// zero tasks, not null.
        /// </summary>
        [ProtoMember(2)]
        public List<task_info> task_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public bool is_privilege { get; set; }
    }

    [ProtoContract]
    public sealed class res_task_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    /// <summary>
    /// Has the same five tags and types as task_info, so a change to one layout has to be made in
    /// the other if an update is still to map onto its row.
    /// </summary>
    [ProtoContract]
    public sealed class res_update_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int progress { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int total { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public bool complete_reward { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public bool privilege_reward { get; set; }
    }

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

        [ProtoMember(5, IsRequired = true)]
        public bool privilege_reward { get; set; }
    }
}
