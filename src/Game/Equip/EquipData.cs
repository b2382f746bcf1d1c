using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Equip;

/// <summary>The equipment each hero wears, by hero instance id.</summary>
// Pending(equip): the equipment messages fill it; until then no hero wears anything.
public sealed class EquipData : DataBase
{
    public Dictionary<int, List<equip.base_info>> dicHeroEquip { get; } = [];

    /// <summary>Whether the accessory can go up a grade. Pending(equip): no accessory can until the accessory rules exist.</summary>
    public bool IsPeijianCanUpGrade(string? equipCfgId) => false;

    /// <summary>Whether a better piece waits for the hero. Pending(equip): none does until the equipment rules exist.</summary>
    public bool IsShowHeroEquipRed(int hid) => false;
}

/// <summary>One equipment piece of a shared hero: its slot and item id.</summary>
public sealed class ShareEquipInfo
{
    public chat.equip_pos_type type;
    public string id = "";

    public ShareEquipInfo() { }

    public ShareEquipInfo(chat.equip_pos_type type, string id)
    {
        this.type = type;
        this.id = id;
    }
}
