using System.Globalization;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Platform;

/// <summary>
/// The developer's gallery of interface effects that no panel of the game uses yet, opened by the command
/// "client widgets": a frosted card over the town with greyed rewards and a stylised card, each switched by its
/// button; sparks drawn among the elements of a window; and a marked-up text whose link reports its argument.
/// </summary>
public sealed class PnlWidgetsLogic : UIBase<PnlWidgetsView>
{
    public const string kTemplate = "Assets/Res/UI/Widgets/PnlWidgets";
    public const string kSparkTexture = "Assets/Res/Art/Theme/soft_glow.png";

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadTemplate(kTemplate, onLoaded);
        return this;
    }

    /// <summary>Whether the rewards show greyed out.</summary>
    public bool isGrey => Greys().FirstOrDefault()?.isGray ?? false;

    /// <summary>Whether the second card shows in the printed-card look.</summary>
    public bool isStylised => view.cardStylised?.isUse ?? false;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnGrey, ToggleGrey);
        AddClick(view.btnStylize, ToggleStylised);
        if (view.richTextSample is { } rich)
            rich.onLinkClick = OnLink;
    }

    public override void ReleaseEvent()
    {
        if (hasView && view.richTextSample is { } rich)
            rich.onLinkClick = null;
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        var v = view;
        if (v.frost is { } frost)
            frost.mUICamera = UIManager.instance.GetUICamera();
        if (v.sparks is { } sparks)
        {
            sparks.Settings = Sparks();
            sparks.Restart();
            LoadAssetAsync<Sprite>(
                kSparkTexture,
                sprite =>
                {
                    if (sprite is not null && sparks.IsAlive())
                        sparks.Texture = sprite.Texture;
                }
            );
        }
        if (v.richTextSample is { } rich)
            rich.text = Localization.instance.GetValue("widgets_sample");
    }

    /// <summary>Warm motes that rise around the gift and fade.</summary>
    static ParticleSettings Sparks() =>
        new()
        {
            Looping = true,
            Duration = 2,
            StartLifetime = new MinMaxFloat(1.2f, 2f),
            StartSpeed = new MinMaxFloat(40, 110),
            StartSize = new MinMaxFloat(10, 26),
            StartRotation = new MinMaxFloat(0, 360),
            StartColor = new Color(1, 0.86f, 0.45f),
            RateOverTime = 36,
            Shape = EmitterShape.Sphere,
            Radius = 40,
            MaxParticles = 60,
            AutoRandomSeed = false,
            Seed = 11,
        };

    IEnumerable<UIGray> Greys() =>
        view.negoCells is { } cells
            ? cells.DescendantsAndSelf().Select(n => n.GetComponent<UIGray>()).OfType<UIGray>()
            : [];

    /// <summary>Greys the rewards out, or back; what the button does.</summary>
    public void ToggleGrey()
    {
        bool grey = !isGrey;
        foreach (var effect in Greys())
            effect.isGray = grey;
    }

    /// <summary>Switches the second card's printed look; what the button does.</summary>
    public void ToggleStylised()
    {
        if (view.cardStylised is { } card)
            card.isUse = !card.isUse;
    }

    void OnLink(string argument) =>
        UIUtil.NewPromptMsg(
            string.Format(CultureInfo.InvariantCulture, Localization.instance.GetValue("widgets_link"), argument)
        );
}

public sealed class PnlWidgetsView : UIView
{
    public UIBlur? frost => Find<UIBlur>("imgFrost");
    public Button? btnGrey => Find<Button>("imgFrost/btnGrey");
    public Node? negoCells => FindNode("imgFrost/negoCells");
    public Button? btnStylize => Find<Button>("imgFrost/btnStylize");
    public UIStylizeCard? cardStylised => Find<UIStylizeCard>("imgFrost/imgCardStylised/imgPicture");
    public Button? btnClose => Find<Button>("imageBg/btnClose");
    public ParticleSystem? sparks => Find<ParticleSystem>("imageBg/negoChest/negoSparks");
    public RichText? richTextSample => Find<RichText>("imageBg/negoRich/richTextSample");
}
