/*
 * Describes one granted reward as three separate lists, for items, heroes and resources, along
 * with the reward's id and a module name.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>reward</c> message module: one class per message, each member with its wire tag.</summary>
public static class reward
{
    [ProtoContract]
    public sealed class result : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string itype { get; set; } = "";

            /// <summary>
            /// item_pair and res_pair encode alike, a string and an int. What separates them is the
            /// outer tag: items use 2, and res uses 4.
            /// </summary>
            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoContract]
        public sealed class hero_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int hid { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public int star { get; set; }
        }

        [ProtoContract]
        public sealed class res_pair : Extensible
        {
            /// <summary>
            /// Inside res_pair this name is a string key, while result.res is the list of pairs.
            /// </summary>
            [ProtoMember(1, IsRequired = true)]
            public string res { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoMember(1, IsRequired = true)]
        public string reward_id { get; set; } = "";

        /// <summary>
        /// Any of the three lists may be empty and then adds no bytes, so consumers should loop
        /// over them instead of assuming an entry.
        /// </summary>
        [ProtoMember(2)]
        public List<item_pair> items { get; set; } = [];

        [ProtoMember(3)]
        public List<hero_pair> heros { get; set; } = [];

        [ProtoMember(4)]
        public List<res_pair> res { get; set; } = [];

        [ProtoMember(5, IsRequired = true)]
        public string mod_name { get; set; } = "";
    }
}
