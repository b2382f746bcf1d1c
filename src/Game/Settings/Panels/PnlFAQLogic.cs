using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

/// <summary>The questions players ask most: a list of questions, each opening its answer; every showing starts on the list.</summary>
public sealed class PnlFAQLogic : UIBase<PnlFAQView>
{
    public const string kTemplate = "Assets/Res/UI/Settings/PnlFAQ";
    public const string kFAQTable = "Assets/Config/User/UserFAQ.asset";

    List<Node> _FAQGo = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnFAQ, OnClickBtnFAQ);
    }

    public override void OnInit()
    {
        _FAQGo = [];
        InitNegoFAQ();
    }

    public override void OnShow(bool show)
    {
        if (show)
            OnClickBtnFAQ();
    }

    public override void Release()
    {
        TableRowCells.Clear(_FAQGo);
        base.Release();
    }

    void InitNegoFAQ() =>
        TableRowCells.Fill(_FAQGo, view.negoFAQ, kFAQTable, "txtProblem", "problemKey", "question list", OpenAnswer);

    /// <summary>Shows the answer view of question <paramref name="id"/>.</summary>
    internal void OpenAnswer(int id)
    {
        view.negoOpen.SetActive(true);
        view.negoClose.SetActive(false);
        UpdateOpenFAQ(id);
    }

    void OnClickBtnFAQ()
    {
        view.negoOpen.SetActive(false);
        view.negoClose.SetActive(true);
    }

    /// <summary>The answer view of question <paramref name="id"/>.</summary>
    public void UpdateOpenFAQ(int id)
    {
        var row = AppContext.instance.configMgr.LoadConfig(kFAQTable)?.Item(id);
        view.textProblem.Value = Localization.instance.GetValue(row?.GetValueOrDefault("problemKey") as string);
        view.textContent.Value = AnswerText(
            Localization.instance.GetValue(row?.GetValueOrDefault("contentKey") as string)
        );
    }

    /// <summary>An answer as written in the language files: "{n}" breaks the line, "{t}" indents by four spaces.</summary>
    public static string AnswerText(string text) =>
        text.Replace("{n}", "\n", StringComparison.Ordinal).Replace("{t}", "    ", StringComparison.Ordinal);
}
