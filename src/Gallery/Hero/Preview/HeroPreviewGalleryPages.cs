using Dustwell.Engine.Core;
using Dustwell.Gallery.Hero.List;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Hero.Preview;

/// <summary>The preview of a guide hero at its full growth, opened from the hero guide with the veteran's roster.</summary>
public sealed class HeroPreviewGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroPreview";

    public override IEnumerator<object?> Show()
    {
        GalleryRoster.Fill();
        var panel = UIManager.instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview);
        panel?.SetHeroCfgId(UIPanelID.Hero, 1301, 0, [1402, 1401, 1302, 1301, 1102, 1101], "");
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.HeroPreview);
        GalleryRoster.Clear();
    }
}

/// <summary>A hero another player shared in chat: its own numbers, the info and equipment tabs, the details open.</summary>
public sealed class HeroPreviewShareGalleryPage : GalleryPage
{
    public override string Name => "PnlHeroPreview_share";

    const string kShare =
        "{\"htbaseInfo\":{\"accurate\":120,\"cd\":40,\"crit\":85,\"crit_degree\":150,\"defense_amplitude\":30,"
        + "\"dodge\":60,\"hp_amplitude\":45,\"hurt_amplitude\":35,\"mian_shang\":20,\"mp\":100,\"hp\":24500,"
        + "\"hurt\":3900,\"defense\":610,\"power\":1600},\"cfgid\":1402,\"level\":70,\"star\":8,\"stage\":5,"
        + "\"stageLimit\":7,\"lvLimit\":70,\"equipInfos\":[]}";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview);
        panel?.SetHeroCfgId(kShare);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.HeroPreview);
}
