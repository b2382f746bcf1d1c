using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Display
{
    /// <summary>Puts a picture into an image so that the latest request wins. Pending(herolist).</summary>
    public sealed class SpriteRequest : Component
    {
        int _version;

        public string path { get; private set; } = "";

        public static void Load(
            Action<string, Action<Sprite?>> load,
            Image? target,
            string? assetPath,
            bool hideUntilLoaded
        )
        {
            if (!target.IsAlive())
                return;
            var request = target.Node.GetOrAddComponent<SpriteRequest>();
            int version = ++request._version;
            request.path = assetPath ?? "";
            if (hideUntilLoaded)
                target.Node.SetActive(false);
            load(
                assetPath ?? "",
                sprite =>
                {
                    if (!target.IsAlive() || !request.IsAlive() || request._version != version)
                        return;
                    target.Sprite = sprite;
                    if (hideUntilLoaded)
                        target.Node.SetActive(true);
                }
            );
        }

        public static void Cancel(Image? target)
        {
            if (target.IsAlive() && target.Node.GetComponent<SpriteRequest>() is { } request)
            {
                request._version++;
                request.path = "";
            }
        }
    }

    /// <summary>Hero pictures on a panel's tree. Pending(herolist): the rest of the hero display.</summary>
    public sealed class HeroUIMgr
    {
        const string kStarIconPrefix = "Assets/Res/Art/Item/img_item_star";

        static ExcelConfigData? Heroes => AppContext.instance.configMgr.LoadConfig("Assets/Config/Hero/Hero.asset");

        static Image? ImageOf(Node? node) => node.IsAlive() ? node.GetComponent<Image>() : null;

        public void UpdateIconByCfgId(
            Action<string, Action<Sprite?>> loadAssetAsync,
            Node? negoHeroIcon,
            int heroCfgId
        ) =>
            SpriteRequest.Load(
                loadAssetAsync,
                ImageOf(negoHeroIcon),
                Heroes?.Item(heroCfgId, "icon_path") as string,
                true
            );

        public void UpdateCampByCfgId(
            Action<string, Action<Sprite?>> loadAssetAsync,
            Node? negoHeroCamp,
            int heroCfgId,
            bool isCircleType
        )
        {
            var camp = Heroes?.Item(heroCfgId, "camp") as int? ?? 0;
            var path =
                AppContext
                    .instance.configMgr.LoadConfig("Assets/Config/Hero/HeroCamp.asset")
                    ?.Item(camp, isCircleType ? "taskpath" : "path") as string;
            SpriteRequest.Load(loadAssetAsync, ImageOf(negoHeroCamp), path, false);
        }

        public void UpdataHeroHeadBgByCfdId(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroCfgId) { }

        public int UpdateStarByNum(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoStarList, int starNum)
        {
            if (!negoStarList.IsAlive())
                return 0;
            var (_, marks) = starNum switch
            {
                <= 5 => (1, starNum),
                <= 9 => (2, starNum - 5),
                _ => (3, starNum - 9),
            };
            if (negoStarList.ChildCount > 0)
                while (negoStarList.ChildCount < marks)
                    Node.Instantiate(negoStarList.GetChild(0), negoStarList);
            string path = kStarIconPrefix + ".png";
            for (int i = 0; i < negoStarList.ChildCount; i++)
            {
                var mark = negoStarList.GetChild(i);
                if (i < marks)
                    SpriteRequest.Load(loadAssetAsync, mark.GetComponent<Image>(), path, true);
                else
                {
                    SpriteRequest.Cancel(mark.GetComponent<Image>());
                    mark.SetActive(false);
                }
            }
            return marks;
        }
    }
}

namespace Dustwell.Game.Activity
{
    /// <summary>The activity score by reason. Pending(red).</summary>
    public sealed class ActivityScoreData : DataBase
    {
        public int GetCurReasonScore(string reason) => 0;

        public void ResetLastScoreReason() { }
    }
}

namespace Dustwell.Game.Mission
{
    /// <summary>The quest log. Pending(mission): the panel and its stage diary.</summary>
    public sealed class PnlMissionLogic : UI.UIBase
    {
        public override UI.UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UI.UIInfo(UI.UILayer.Normal, UI.UIShowMode.Normal);
            return this;
        }

        public override void InitView() { }

        public void UpdateDiaryPnl(Protocol.Messages.round.res_pass_log message) { }
    }
}
