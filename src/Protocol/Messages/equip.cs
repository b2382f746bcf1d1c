using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>equip</c> message module: one class per message, each member with its wire tag.</summary>
public static class equip
{
    [ProtoContract]
    public sealed class base_info : Extensible { }

    [ProtoContract]
    public sealed class consume_equip : Extensible { }

    [ProtoContract]
    public sealed class item_info : Extensible { }

    [ProtoContract]
    public sealed class req_bag_upstar : Extensible { }

    [ProtoContract]
    public sealed class req_change : Extensible { }

    [ProtoContract]
    public sealed class req_change_save : Extensible { }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class req_merge : Extensible { }

    [ProtoContract]
    public sealed class req_quick_merge : Extensible { }

    [ProtoContract]
    public sealed class req_quick_unload : Extensible { }

    [ProtoContract]
    public sealed class req_quick_wear : Extensible { }

    [ProtoContract]
    public sealed class req_unload : Extensible { }

    [ProtoContract]
    public sealed class req_unlock : Extensible { }

    [ProtoContract]
    public sealed class req_upgrade : Extensible { }

    [ProtoContract]
    public sealed class req_upstar : Extensible { }

    [ProtoContract]
    public sealed class req_wear : Extensible { }

    [ProtoContract]
    public sealed class res_bag_upstar : Extensible { }

    [ProtoContract]
    public sealed class res_change : Extensible { }

    [ProtoContract]
    public sealed class res_change_save : Extensible { }

    [ProtoContract]
    public sealed class res_list : Extensible { }

    [ProtoContract]
    public sealed class res_merge : Extensible { }

    [ProtoContract]
    public sealed class res_quick_merge : Extensible { }

    [ProtoContract]
    public sealed class res_quick_unload : Extensible { }

    [ProtoContract]
    public sealed class res_quick_wear : Extensible { }

    [ProtoContract]
    public sealed class res_unload : Extensible { }

    [ProtoContract]
    public sealed class res_unlock : Extensible { }

    [ProtoContract]
    public sealed class res_upgrade : Extensible { }

    [ProtoContract]
    public sealed class res_upstar : Extensible { }

    [ProtoContract]
    public sealed class res_wear : Extensible { }
}
