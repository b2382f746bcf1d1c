// Stand-ins for what the hero detail calls of features that have not arrived yet. Each carries only those calls,
// answers as for a player without the feature, and goes when its owner's class comes: extension members give way
// to the real instance members of the same name on their own.
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Display
{
    /// <summary>The hero display calls of the detail panels. Pending(herolist).</summary>
    public static class HeroUIMgrStandIn
    {
        const string kStar = "Assets/Res/Art/HeroDetail/hd_star.png";

        static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

        static string Text(string key) => Localization.instance.GetValue(key);

        static void Load(Action<string, Action<Sprite?>> load, Node? node, string path)
        {
            if (node?.GetComponent<Image>() is not { } image || path.Length == 0)
                return;
            load(
                path,
                sprite =>
                {
                    if (image.IsAlive() && sprite is not null)
                        image.Sprite = sprite;
                }
            );
        }

        static void Load(Action<string, Action<Sprite?>> load, Image? image, string path) =>
            Load(load, image?.NodeOrNull, path);

        /// <summary>One mark a star, cloned from the row's first child.</summary>
        public static int UpdateStarByNum(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Node? negoStarList,
            int starNum
        )
        {
            if (negoStarList is null || negoStarList.ChildCount == 0)
                return starNum;
            while (negoStarList.ChildCount < starNum)
                Node.Instantiate(negoStarList.GetChild(0), negoStarList);
            for (int i = 0; i < negoStarList.ChildCount; i++)
                negoStarList.GetChild(i).SetActive(i < starNum);
            return starNum;
        }

        /// <summary>The prepared rows of five marks: set 1 up to 5 stars, set 2 for 6-9, set 3 from 10.</summary>
        public static void UpdateHeroCardStar(this HeroUIMgr ui, Node? go, int star)
        {
            if (go is null)
                return;
            int set =
                star <= 5 ? 1
                : star <= 9 ? 2
                : 3;
            int marks =
                set == 1 ? star
                : set == 2 ? star - 5
                : star - 9;
            for (int s = 1; s <= 3; s++)
                if (go.Find("starList0" + s.ToString(CultureInfo.InvariantCulture)) is { } row)
                {
                    row.SetActive(s == set && marks > 0);
                    for (int i = 0; i < row.ChildCount; i++)
                        row.GetChild(i).SetActive(i < marks);
                }
        }

        public static string GetTitleNameById(this HeroUIMgr ui, int hid) =>
            Heroes.GetBaseInfo(hid) is { } info ? Text(HeroConfig.Str(HeroConfig.kHero, info.conf_id, "nameKey")) : "";

        public static string GetRandomNameById(this HeroUIMgr ui, int hid) => "";

        public static void UpdateCampById(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Node? node,
            int hid,
            bool isCircleType
        ) { }

        public static void UpdateCampByCamp(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Node? node,
            int camp,
            bool isCircleType
        ) { }

        public static void UpdateJobById(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Node? node,
            int hid
        ) { }

        public static void UpdateLocationById(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Image? image,
            int hid,
            int locIndex
        ) { }

        public static void UpdataHeroHeadBgByCfdId(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Node? go,
            int cfgId
        ) { }

        /// <summary>Stage pips: the list's first child cloned up to the star's stage limit, filled to the stage.</summary>
        public static void UpdateStageById(this HeroUIMgr ui, Node? negoStageList, int hid)
        {
            if (negoStageList is null || negoStageList.ChildCount == 0 || Heroes.GetBaseInfo(hid) is not { } info)
                return;
            int max = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star, "stage_limit");
            while (negoStageList.ChildCount < max)
                Node.Instantiate(negoStageList.GetChild(0), negoStageList);
            for (int i = 0; i < negoStageList.ChildCount; i++)
            {
                var pip = negoStageList.GetChild(i);
                pip.SetActive(i < max);
                pip.Find("imageStepShow")?.SetActive(i < info.stage);
            }
        }

        public static string GetJobNameById(this HeroUIMgr ui, int hid) => "";

        public static string GetLocationNameById(this HeroUIMgr ui, int hid, int locIndex) => "";

        /// <summary>The hero's head picture into the node's "imageIcon" or "imgHead".</summary>
        public static void UpdateHeroHeadUI(
            this HeroUIMgr ui,
            Action<string, Action<Sprite?>> load,
            Node? negoHero,
            int heroId
        )
        {
            if (Heroes.GetBaseInfo(heroId) is not { } info || negoHero is null)
                return;
            var icon = HeroConfig.Str(HeroConfig.kHero, info.conf_id, "icon_path");
            Load(load, negoHero.Find("imageIcon") ?? negoHero.Find("imgHead"), icon);
        }

        public static string GetNameByHid(this HeroUIMgr ui, string formatKey, int hid1, int hid2)
        {
            var text = Text(formatKey);
            if (hid1 != 0)
                text = text.Replace("{herotitle1}", ui.GetTitleNameById(hid1), StringComparison.Ordinal)
                    .Replace("{heroname1}", ui.GetRandomNameById(hid1), StringComparison.Ordinal);
            if (hid2 != 0)
                text = text.Replace("{herotitle2}", ui.GetTitleNameById(hid2), StringComparison.Ordinal)
                    .Replace("{heroname2}", ui.GetRandomNameById(hid2), StringComparison.Ordinal);
            return text;
        }

        public static string GetNameByCfgId(
            this HeroUIMgr ui,
            string formatKey,
            int cfgId1,
            int nameId1,
            int cfgId2,
            int nameId2
        )
        {
            var text = Text(formatKey);
            if (text.Length == 0)
                return "";
            if (cfgId1 != 0)
                text = text.Replace(
                    "{herotitle1}",
                    Text(HeroConfig.Str(HeroConfig.kHero, cfgId1, "nameKey")),
                    StringComparison.Ordinal
                );
            if (cfgId2 != 0)
                text = text.Replace(
                    "{herotitle2}",
                    Text(HeroConfig.Str(HeroConfig.kHero, cfgId2, "nameKey")),
                    StringComparison.Ordinal
                );
            return text;
        }
    }
}

namespace Dustwell.Game.Hero.Resolve
{
    /// <summary>The break-through and resolve openers. Pending(settings).</summary>
    public static class ResolveStandIn
    {
        public static void SetHeroId(this PnlStageUpLogic panel, int hid) { }

        public static void SetRemixHeroCfgId(this PnlHeroResolveLogic panel, int cfgId) { }
    }
}

namespace Dustwell.Game.Shop
{
    /// <summary>The time-limited packages. Pending(shop): no package is offered for a missing resource yet.</summary>
    public static class TimePackageMgr
    {
        public static void NotEnoughResId(string resId) { }
    }
}

namespace Dustwell.Game.Equip
{
    /// <summary>The equipment rules the page asks. Pending(equip): nothing spare, nothing better, nothing to raise.</summary>
    public static class EquipDataStandIn
    {
        public static bool IsAmuletCanUpStar(this EquipData data, string equipCfgId) => false;

        public static List<int> GetEquipList(this EquipData data, int hid, int position) => [];

        public static int GetBestEquip(this EquipData data, int hid, int position, string worn) => -1;
    }

    /// <summary>The equipment select panel. Pending(equip).</summary>
    public sealed class PnlEquipSelectLogic : Hero.StandInPanel
    {
        public void SetLocate(int hid, int position) { }
    }

    /// <summary>The equipment detail panel. Pending(equip).</summary>
    public sealed class PnlEquipDetailLogic : Hero.StandInPanel
    {
        public void SetEquip(int hid, int position, string cfgId, string[] worn) { }
    }
}
