using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Platform;

/// <summary>
/// The developer's gallery of interface effects that no panel of the game uses yet, opened by the command
/// "client widgets": a frosted card over the town with greyed rewards and a stylised card, each switched by its
/// button; rays, sparks and a waving jointed figure drawn among the elements of a window; and a marked-up text whose link
/// reports its argument.
/// </summary>
public sealed class PnlWidgetsLogic : UIBase<PnlWidgetsView>
{
    public const string kTemplate = "Assets/Res/UI/Widgets/PnlWidgets";
    public const string kSparkTexture = "Assets/Res/Art/Theme/soft_glow.png";
    public const string kFigure = "Assets/Res/Effects/Widgets/scarecrow/scarecrow.json";
    public const string kFigureAtlas = "Assets/Res/Art/Widgets/scarecrow.png";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>Whether the rewards show greyed out.</summary>
    public bool isGrey => Greys().FirstOrDefault()?.isGray ?? false;

    /// <summary>Whether the second card shows in the printed-card look.</summary>
    public bool isStylised => view.cardStylised.isUse;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnGrey, ToggleGrey);
        AddClick(view.btnStylize, ToggleStylised);
        view.richTextSample.onLinkClick = OnLink;
    }

    public override void ReleaseEvent()
    {
        if (hasView)
            view.richTextSample.onLinkClick = null;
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
        if (v.figure is { } figure)
            LoadFigure(figure);
        if (v.rays is { } rays)
        {
            rays.Mesh ??= Rays(12, 36, 156);
            rays.Node.SetActive(true);
        }
    }

    /// <summary>
    /// A burst of <paramref name="count"/> narrow rays from <paramref name="inner"/> to <paramref name="outer"/>
    /// units round the node, warm at their feet and fading out at their tips.
    /// </summary>
    public static Mesh Rays(int count, float inner, float outer)
    {
        var positions = new Vector3[count * 3];
        var colours = new Color32[count * 3];
        var indices = new int[count * 3];
        var foot = new Color32(255, 214, 140, 150);
        var tip = foot with { A = 0 };
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count,
                half = MathF.Tau / count * 0.18f;
            positions[i * 3] = Around(a - half, inner);
            positions[i * 3 + 1] = Around(a, outer);
            positions[i * 3 + 2] = Around(a + half, inner);
            colours[i * 3] = colours[i * 3 + 2] = foot;
            colours[i * 3 + 1] = tip;
            for (int k = 0; k < 3; k++)
                indices[i * 3 + k] = i * 3 + k;
        }
        var mesh = new Mesh("Rays");
        mesh.SetPositions(positions);
        mesh.SetColors(colours);
        mesh.SetIndices(indices);
        return mesh;
    }

    static Vector3 Around(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);

    /// <summary>The figure's data and its atlas, both loaded; the figure starts waving once they are in.</summary>
    void LoadFigure(SkeletonFigure figure) =>
        LoadAssetAsync<Res.TextAsset>(
            kFigure,
            json =>
                LoadAssetAsync<Sprite>(
                    kFigureAtlas,
                    atlas =>
                    {
                        if (json is null || atlas is null || !figure.IsAlive())
                            return;
                        try
                        {
                            figure.Data = SkeletonData.FromJson(json.Text, _ => atlas.Texture);
                        }
                        catch (System.Text.Json.JsonException e)
                        {
                            Log.Error($"figure {kFigure} cannot be read: {e.Message}");
                        }
                    }
                )
        );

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
        view.negoCells.DescendantsAndSelf().Select(n => n.GetComponent<UIGray>()).OfType<UIGray>();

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
        var card = view.cardStylised;
        card.isUse = !card.isUse;
    }

    void OnLink(string argument) =>
        UIUtil.NewPromptMsg(UIUtil.FormatText(Localization.instance.GetValue("widgets_link"), argument));
}
