/*
 * Contracts for a task board: listing tasks, adding or refreshing them, and starting, stopping,
 * speeding up, locking and finishing one. task_info describes one task and is embedded in the
 * listing, refresh, add and start messages, while the other results return just an id and a
 * success flag. Requests refer to a task by the id found in task_info. No state is kept here, so a
 * receiver updates its own copy of the board from these messages.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>task</c> message module: one class per message, each member with its wire tag.</summary>
public static class task
{
    [ProtoContract]
    public sealed class add_task_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int lowlv_item { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int highlv_item { get; set; }

        /// <summary>
        /// The initializer makes this non-null even if nothing is set, and a default task_info is
        /// still written: its six required members take 12 bytes, so the field becomes 1A 0C and
        /// those bytes. Check ok before treating it as a real task.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public task_info add_task { get; set; } = new();

        [ProtoMember(4, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class all_task_info : Extensible
    {
        [ProtoMember(1)]
        public List<task_info> tasks { get; set; } = [];

        /// <summary>
        /// The class does not compare this with the length of tasks; the two are set independently.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int max_task { get; set; }

        /// <summary>
        /// Tags 3 and 4 here, but 1 and 2 in add_task_result, so take care when copying members
        /// between the classes.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public int lowlv_item { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int highlv_item { get; set; }
    }

    [ProtoContract]
    public sealed class finish_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    /// <summary>
    /// Links hid to cid, so a reader of task_info gets both without a second lookup; req_start_task
    /// sends hids alone.
    /// </summary>
    [ProtoContract]
    public sealed class hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cid { get; set; }
    }

    [ProtoContract]
    public sealed class lock_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class refresh_task_result : Extensible
    {
        /// <summary>
        /// Tags 1 and 2 match all_task_info but tag 3 does not: it is a bool here and an int there.
        /// Both are varints, so ok true parsed as the wrong type would quietly become lowlv_item 1.
        /// </summary>
        [ProtoMember(1)]
        public List<task_info> tasks { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int max_task { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class req_add_task : Extensible
    {
        /// <summary>
        /// Members start at 1, so an unset item_tp is 0 and matches neither; the values are also
        /// the wire format and must stay fixed.
        /// </summary>
        public enum item_type
        {
            LOWLV = 1,
            HIGHLV = 2,
        }

        [ProtoMember(1, IsRequired = true)]
        public item_type item_tp { get; set; }
    }

    [ProtoContract]
    public sealed class req_finish_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_lock_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// Has no members, so it cannot name a single task; its result returns a list.
    /// </summary>
    [ProtoContract]
    public sealed class req_refresh_task : Extensible { }

    [ProtoContract]
    public sealed class req_speedup_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_start_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        /// <summary>
        /// Not required: an empty list leaves the request with just the id, so the handler must
        /// decide what starting with no heroes means.
        /// </summary>
        [ProtoMember(2)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_stop_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_task : Extensible { }

    /// <summary>
    /// Same bytes as req_lock_task for the same id; the direction is carried by the message type
    /// alone, not by a flag.
    /// </summary>
    [ProtoContract]
    public sealed class req_unlock_task : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class speedup_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        /// <summary>
        /// Tells success but not the new remaining time, so a client cannot read that from this
        /// message.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class start_result : Extensible
    {
        /// <summary>
        /// Under tag 1 here but tag 3 in add_task_result. Within this class the simple name task
        /// means this property and hides the outer class.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public task_info task { get; set; } = new();

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class stop_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    /// <summary>
    /// Embedded in four messages, add_task_result, all_task_info, refresh_task_result and
    /// start_result, so an edit here changes all of them. Give new members unused tags from 10 up.
    /// </summary>
    [ProtoContract]
    public sealed class task_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int info { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public string reward_id { get; set; } = "";

        /// <summary>
        /// A value fixed when the message was filled in; nothing here counts it down, so a display
        /// has to track elapsed time itself.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public int left_time { get; set; }

        /// <summary>
        /// An int and not a bool: 0 and 1 encode to the same bytes as a bool would, but other
        /// values are possible too, so compare it explicitly.
        /// </summary>
        [ProtoMember(6, IsRequired = true)]
        public int is_lock { get; set; }

        /// <summary>
        /// This list and the two after it are the optional part of the record; when empty they add
        /// nothing and read back as empty lists.
        /// </summary>
        [ProtoMember(7)]
        public List<hero_info> heros { get; set; } = [];

        [ProtoMember(8)]
        public List<int> camp { get; set; } = [];

        [ProtoMember(9)]
        public List<int> job { get; set; } = [];
    }

    [ProtoContract]
    public sealed class unlock_result : Extensible
    {
        /// <summary>
        /// Layout equals that of lock_result, so the message type is what tells a receiver whether
        /// to set or clear its lock mark.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }
}
