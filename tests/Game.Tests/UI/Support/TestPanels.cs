using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.UI;

/// <summary>A panel that counts its life-cycle calls and takes one parameter before or after its load.</summary>
public abstract class CountingPanel : UIBase<CountingView>
{
    readonly UILayer _layer;
    readonly UIShowMode _mode;
    readonly string _template;
    string _caption = "";

    protected CountingPanel(UILayer layer, UIShowMode mode, string template = TestTemplates.kPlainPanel)
    {
        _layer = layer;
        _mode = mode;
        _template = template;
    }

    public int inits;
    public int shows;
    public int hides;
    public readonly List<string> calls = [];

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(_layer, _mode);
        LoadTemplate(_template, onLoaded);
        return this;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        calls.Add("bind");
    }

    public override void OnInit()
    {
        inits++;
        calls.Add("init");
        ApplyCaption();
    }

    public override void OnShow(bool show)
    {
        calls.Add(show ? "show" : "hide");
        if (show)
            shows++;
        else
            hides++;
    }

    /// <summary>The pattern of every panel with parameters: stored now, applied once the view exists.</summary>
    public void SetCaption(string caption)
    {
        _caption = caption;
        if (hasView)
            ApplyCaption();
    }

    public string shownCaption => hasView ? view.caption : "";

    void ApplyCaption() => view.caption = _caption;
}

public sealed class CountingView : UIView
{
    public string caption = "";
}

public sealed class PlainPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal);

/// <summary>A panel that opens with the templates of what it spawns, read beside its own.</summary>
public sealed class ReadAlongPanel : CountingPanel
{
    public const string kCell = "Test/Cell";
    public const string kRow = "Test/Row";

    public ReadAlongPanel()
        : base(UILayer.Normal, UIShowMode.Normal) { }

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(TestTemplates.kPlainPanel, [kCell, kRow], onLoaded);
}

public sealed class OtherPlainPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal);

public sealed class FullPanel() : CountingPanel(UILayer.Normal, UIShowMode.Fullscreen);

public sealed class PopPanel() : CountingPanel(UILayer.PopUp, UIShowMode.PopUp);

/// <summary>Panels whose template a test can make load later than the others' (see <see cref="TestLoader.DelayOf"/>).</summary>
public sealed class SlowPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal, TestTemplates.kSlowPanel);

public sealed class SlowPopPanel() : CountingPanel(UILayer.PopUp, UIShowMode.PopUp, TestTemplates.kSlowPanel);

public sealed class HidingPanel() : CountingPanel(UILayer.Normal, UIShowMode.HideOthers);

public sealed class TweenPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal, TestTemplates.kTweenPanel)
{
    public TwoMotionTween tween => mod!.GetComponent<TwoMotionTween>()!;
}

public sealed class OwnCanvasPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal, TestTemplates.kCanvasPanel);

/// <summary>
/// A closing tween with two motions (a fade and a slide) whose ends the test calls; each end calls the close action,
/// as the interface tween component does.
/// </summary>
public sealed class TwoMotionTween : Component, IPanelTween
{
    readonly List<Action> _pending = [];

    public bool refuse;
    public int opened;

    public void PlayTween()
    {
        opened++;
        _pending.Clear();
    }

    public bool TweenFinish(Action onClosed)
    {
        if (refuse)
            return false;
        _pending.Add(onClosed);
        _pending.Add(onClosed);
        return true;
    }

    public int running => _pending.Count;

    /// <summary>Ends the motions still running, each calling its action.</summary>
    public void EndAll()
    {
        var ends = _pending.ToArray();
        _pending.Clear();
        foreach (var end in ends)
            end();
    }
}
