/*
 * Contracts for saving a passed stage, reading back the log of passes and reporting a rank
 * percentage.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>round</c> message module: one class per message, each member with its wire tag.</summary>
public static class round
{
    [ProtoContract]
    public sealed class pass_info : Extensible
    {
        /// <summary>
        /// A string here, while req_save_pass and save_pass_result use an int id, so comparing them
        /// needs a conversion.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public string chapter_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int pass_time { get; set; }
    }

    [ProtoContract]
    public sealed class req_pass_log : Extensible { }

    [ProtoContract]
    public sealed class req_save_pass : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_pass_log : Extensible
    {
        /// <summary>
        /// An empty log serializes to zero bytes and reads back as an empty list.
        /// </summary>
        [ProtoMember(1)]
        public List<pass_info> pass_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_rank_percent : Extensible
    {
        /// <summary>
        /// A whole number; the type does not restrict it to 0 to 100.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int percent { get; set; }
    }

    [ProtoContract]
    public sealed class save_pass_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }
}
