/*
 * Carries the protobuf-net contracts for the shelter activity: res_shelter_activity lists
 * shelter_info rows with their exchange flag, and req_exchange sends a string id plus int hids,
 * answered by an id alone.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_shelter</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_shelter
{
    [ProtoContract]
    public sealed class req_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2)]
        public List<int> hids { get; set; } = [];
    }

    /// <summary>
    /// Returns only the id, not the hids, so a caller that needs those after the reply has to keep
    /// them from its request.
    /// </summary>
    [ProtoContract]
    public sealed class res_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_shelter_activity : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2)]
        public List<shelter_info> infos { get; set; } = [];
    }

    [ProtoContract]
    public sealed class shelter_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public bool is_exchange { get; set; }
    }
}
