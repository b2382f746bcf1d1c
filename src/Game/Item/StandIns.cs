using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity
{
    /// <summary>The activity score by reason. Pending(activity).</summary>
    public sealed class ActivityScoreData : DataBase
    {
        public int GetCurReasonScore(string reason) => 0;

        public void ResetLastScoreReason() { }
    }
}

namespace Dustwell.Game.Equip
{
    /// <summary>The equipment rules the bag's detail asks of a piece.</summary>
    public static class EquipDataBagStandIn
    {
        extension(EquipData data)
        {
            /// <summary>Pending(equip): the attribute lines; until the rules exist the list is hidden.</summary>
            public void UpdateBaseAttr(Node? listNode, string cfgId) => listNode?.SetActive(false);

            /// <summary>Pending(equip): the suit block; hidden until the suits exist.</summary>
            public void UpdateSuitAttr(Node? listNode, Text? title, string cfgId, string[]? arrEquipCfgId)
            {
                listNode?.SetActive(false);
                title?.Node.SetActive(false);
            }

            /// <summary>Pending(equip): the camp block; hidden until the camp lines exist.</summary>
            public void UpdateCampAttr(Node? listNode, Text? title, string cfgId, int heroCamp)
            {
                listNode?.SetActive(false);
                title?.Node.SetActive(false);
            }

            /// <summary>Pending(equip): an amulet is at its top star when it names no next amulet.</summary>
            public bool IsAmuletStarMax(string equipCfgId) =>
                string.IsNullOrEmpty(
                    AppContext
                        .instance.configMgr.LoadConfig(Item.ItemData.kAmuletTable)
                        ?.Item(equipCfgId, "next_amulet") as string
                );
        }
    }
}
