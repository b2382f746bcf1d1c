using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// One text panel with three uses: the update announcement from the patch host, the store's closing notice (after
/// which the game quits) and the fixed pages of the settings panel. Only the content asked for last is ever shown:
/// an answer that comes after the panel moved on to another page is dropped.
/// </summary>
public sealed class PnlAnnouncementLogic : UIBase<PnlAnnouncementView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlAnnouncement";
    public const string kPagesTable = "Assets/Config/Login/UserOtherPage.asset";

    AnnouncementType _type = AnnouncementType.None;
    string _args = "";
    readonly List<Node> _contentTrans = [];
    CoTask? _fetch;
    int _showing;

    public AnnouncementType type => _type;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>Shows the panel with a content.</summary>
    public static PnlAnnouncementLogic? Open(AnnouncementType aType, string args)
    {
        var panel = UIManager.instance.ShowPanel<PnlAnnouncementLogic>(UIPanelID.Announcement);
        panel?.SetData(aType, args);
        return panel;
    }

    public void SetData(AnnouncementType aType, string args)
    {
        _type = aType;
        _args = args ?? "";
        if (hasView && isShow)
            ShowContent();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnOK, OnClickOK);
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            ClearContent();
            if (_type != AnnouncementType.None)
                ShowContent();
            return;
        }
        StopFetch();
        _type = AnnouncementType.None;
        _args = "";
    }

    public override void Release()
    {
        DestroyPages();
        base.Release();
    }

    void OnClickOK()
    {
        var closing = _type;
        Close();
        if (closing == AnnouncementType.Close)
            GFunc.QuitApp();
    }

    void ShowContent()
    {
        ClearContent();
        switch (_type)
        {
            case AnnouncementType.Update:
                _fetch = StartTask(FetchUpdate(_showing));
                break;
            case AnnouncementType.Close:
                if (CloseAnnouncement.TryRead(_args, out var notices, out var error))
                    SetContent(CloseAnnouncement.ShownContent(notices));
                else
                {
                    Log.Warning("closing notice: the store's notices are unreadable: " + error);
                    LoginTexts.Prompt("noticeFail");
                }
                break;
            case AnnouncementType.Settings:
                ShowPage(_args);
                break;
        }
    }

    /// <summary>Empties the content and drops the pages and any answer still on its way.</summary>
    void ClearContent()
    {
        StopFetch();
        _showing++;
        DestroyPages();
        var content = view.textContent;
        content.Value = "";
        content.Node.SetActive(true);
    }

    void StopFetch()
    {
        _fetch?.Stop();
        _fetch = null;
    }

    static string PatchRoot => ResUpdater.instance.patchRoot;

    IEnumerator<object?> FetchUpdate(int showing)
    {
        var url = UpdateAnnouncement.Url(PatchRoot);
        using var request = new WebGet(url, ServerList.kTimeoutSeconds);
        yield return request;
        if (showing != _showing || !hasView)
            yield break;
        if (request.GetHttpError() != HttpError.None)
        {
            Log.Warning($"update announcement: {url} failed: {request.error} ({request.responseCode})");
            LoginTexts.Prompt("noticeFail");
            yield break;
        }
        if (!UpdateAnnouncement.TryRead(request.text, out var announcement, out var error))
        {
            Log.Warning($"update announcement: {url} is unreadable: {error}");
            LoginTexts.Prompt("noticeFail");
            yield break;
        }
        SetContent(announcement.ShownContent());
        view.textTitle.Value = announcement.title;
    }

    void SetContent(string text)
    {
        view.textContent.Value = text;
        FitFrame();
    }

    /// <summary>What the frame takes above and below its text: the ribbon, the button and the well's borders.</summary>
    const float kAroundText = 248;

    /// <summary>The frame is never shorter than this, so that a line or two still reads as a page.</summary>
    const float kLeastHeight = 320;

    float _mostHeight;

    /// <summary>The frame takes the height its text needs, up to the template's own.</summary>
    void FitFrame()
    {
        if (_mostHeight == 0)
            _mostHeight = view.frame.SizeDelta.Y;
        UIUtil.FitToContent(view.frame, view.content, kAroundText, kLeastHeight, _mostHeight);
    }

    void ShowPage(string page)
    {
        if (page.Length == 0)
            return;
        var template = view.textContent;
        var table = AppContext.instance.configMgr.LoadConfig(kPagesTable);
        if (table?.Item(page) is not { } row)
        {
            Log.Warning($"settings page \"{page}\" is not in {kPagesTable}");
            return;
        }
        template.Node.SetActive(false);
        var parent = template.Node.Parent;
        if (row.GetValueOrDefault("contentKey") is string[] keys)
            foreach (var key in keys)
            {
                var copy = Node.Instantiate(template.Node, parent);
                copy.LocalPosition = template.Node.LocalPosition;
                copy.LocalScale = Vector3.One;
                copy.SetActive(true);
                copy.GetComponent<Text>()!.Value = LoginTexts.Get(key);
                _contentTrans.Add(copy);
            }
        if (row.GetValueOrDefault("titleKey") is string titleKey)
            view.textTitle.Value = LoginTexts.Get(titleKey);
        FitFrame();
    }

    void DestroyPages()
    {
        foreach (var page in _contentTrans)
            if (page.IsAlive())
                Node.Destroy(page);
        _contentTrans.Clear();
    }
}
