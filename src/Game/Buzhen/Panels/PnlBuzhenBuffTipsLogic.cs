using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// Which camp bonuses a team's camps switch on: three, four or five of one camp (light heroes count with it), three
/// plus two, many different camps, and the light and dark bonuses.
/// </summary>
public sealed class PnlBuzhenBuffTipsLogic : UIBase<PnlBuzhenBuffTipsView>
{
    public const string kTemplate = "Assets/Res/UI/Buzhen/PnlBuzhenBuffTips";

    List<int> _campIds = [];
    readonly Color _highlightColor = new(0.648f, 0.945f, 0.523f, 1f);
    readonly Color _normalColor = new(1f, 1f, 1f, 1f);

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>Draws at once, an empty team too, so that no bonus of the template's own state is left lit.</summary>
    public override void InitView()
    {
        base.InitView();
        UpdateView();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBg, Close);
    }

    /// <summary>The camps of the team, one a hero; the list is kept as given.</summary>
    public void SetData(List<int> campIds)
    {
        _campIds = campIds;
        if (hasView)
            UpdateView();
    }

    void UpdateView()
    {
        var c = UIUtil.GetCampCount(_campIds);
        var rows = view.negoNormal;
        for (int i = 0; i < 5; i++)
            SetRow(i, false);
        int s = c[0] + c[1];
        if (s == 5)
            SetRow(2, true);
        else if (s == 4)
            SetRow(1, true);
        else if (s == 3)
            SetRow(0, true);
        else if (c[4] > 3)
            SetRow(4, true);
        if (c[3] == 1)
        {
            SetRow(3, true);
            SetRow(0, false);
        }
        view.lightNotActive.SetActive(c[1] < 1);
        view.darkNotActive.SetActive(c[2] < 1);
        var steps = view.darkAttribute;
        for (int i = 0; i < steps.ChildCount; i++)
            if (steps.GetChild(i).GetComponent<Text>() is { } text)
                text.Color = i < c[2] ? _highlightColor : _normalColor;

        void SetRow(int index, bool active)
        {
            if (rows is null || index >= rows.ChildCount)
                return;
            var row = rows.GetChild(index);
            row.Find("buffNotActive")?.SetActive(!active);
            foreach (var name in (ReadOnlySpan<string>)["attribute1", "attribute2"])
                if (row.Find(name)?.GetComponent<Text>() is { } text)
                    text.Color = active ? _highlightColor : _normalColor;
        }
    }

    /// <summary>Whether a bonus row of one camp is switched on (its mark of "not active" hidden).</summary>
    public bool IsRowActive(int index) =>
        index < view.negoNormal.ChildCount
        && view.negoNormal.GetChild(index).Find("buffNotActive") is { ActiveSelf: false };
}
