using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guide;

/// <summary>
/// A scripted conversation: a chain of lines from the talk table, each spoken by the figure on the left or on the
/// right while the other listens dimmed. Each tap shows the next line; after the last one the panel closes, tells
/// the game the talk has finished and runs the caller's callback once.
/// </summary>
public sealed class PnlTalkLogic : UIBase<PnlTalkView>
{
    public const string kTemplate = "Assets/Res/UI/Talk/PnlTalk";
    public const string kTalkTable = "Assets/Config/Mission/talk.asset";
    public const string kHeroTable = "Assets/Config/Hero/hero.asset";
    public const string kDialogSound = "ui_common_dialog";

    int _talksId = -1;
    readonly Queue<IReadOnlyDictionary<string, object?>> _talks = new();
    readonly Side _left = new();
    readonly Side _right = new();
    readonly Color _grayColor = new(0.47f, 0.47f, 0.47f, 1f);
    Action? action;

    /// <summary>One side's figure: what is shown, the path it came from, and the latest path asked for.</summary>
    sealed class Side
    {
        public Node? model;
        public string figurePath = "";
        public int version;
    }

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBg, Play);
    }

    public override void OnInit()
    {
        if (_talksId != -1)
            InitTalks();
    }

    /// <summary>The first line of the chain and what runs at its end; may be called before the template has loaded.</summary>
    public void SetTalksId(int id, Action? callback)
    {
        _talksId = id;
        action = callback;
        if (hasView)
            InitTalks();
    }

    public Node? leftModel => _left.model;

    public Node? rightModel => _right.model;

    void InitTalks()
    {
        Release(_left);
        Release(_right);
        _talks.Clear();
        var table = AppContext.instance.configMgr.LoadConfig(kTalkTable);
        if (table?.Item(_talksId) is { } first)
        {
            _talks.Enqueue(first);
            if (first.GetValueOrDefault("connect_talk") is int[] next)
                foreach (var id in next)
                    if (table.Item(id) is { } row)
                        _talks.Enqueue(row);
        }
        else
            Log.Warning($"talk {_talksId} has no row");
        Play();
    }

    /// <summary>The next line, or the end of the talk when none is left.</summary>
    public void Play()
    {
        if (_talks.Count == 0)
        {
            Close();
            GFunc.FireEvent(EventDefines.TalkFninshed);
            var callback = action;
            action = null;
            callback?.Invoke();
            return;
        }
        AudioManager.instance.Play2DAudio(kDialogSound);
        var row = _talks.Dequeue();
        bool leftSpeaks = Int(row, "pos") == 0;
        var text = Localization.instance.GetValue(row.GetValueOrDefault("msgKey") as string ?? "");
        view.negoLeftDesc.SetActive(leftSpeaks);
        view.negoRightDesc.SetActive(!leftSpeaks);
        if (leftSpeaks)
            view.textLeft.Value = text;
        if (!leftSpeaks)
            view.textRight.Value = text;
        ShowFigure(_left, Int(row, "leftModelId"), view.negoLeftPoint, Int(row, "leftModelPos"), !leftSpeaks);
        ShowFigure(_right, Int(row, "rightModelId"), view.negoRightPoint, Int(row, "rightModelPos"), leftSpeaks);
    }

    void ShowFigure(Side side, int heroId, Node? anchor, int height, bool listens)
    {
        if (AppContext.instance.configMgr.LoadConfig(kHeroTable)?.Item(heroId) is not { } hero)
        {
            Release(side);
            return;
        }
        var showPath = hero.GetValueOrDefault("show_path") as string ?? "";
        var path = string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, showPath);
        if (path == side.figurePath)
        {
            Tint(side.model, listens);
            return;
        }
        if (showPath.Length == 0)
            return;
        int version = ++side.version;
        SpawnObjectAsync(
            path,
            instance =>
            {
                // Only the latest figure asked for a side is kept; a late one goes straight back.
                if (version != side.version || !isValid || !anchor.IsAlive())
                {
                    loader.DespawnObject(instance);
                    return;
                }
                Release(side);
                side.model = instance;
                side.figurePath = path;
                Tint(instance, false);
                instance.SetParent(anchor, worldPositionStays: false);
                SetFigureHeight(instance, height);
                Tint(instance, listens);
            }
        );
    }

    /// <summary>The figure's anchored height inside its point; across it stays where the template put it.</summary>
    static void SetFigureHeight(Node figure, int height)
    {
        if (figure.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, height);
    }

    void Tint(Node? figure, bool gray)
    {
        if (!figure.IsAlive())
            return;
        var color = gray ? _grayColor : Color.White;
        foreach (var image in figure.GetComponentsInChildren<Image>())
            image.Color = color;
    }

    /// <summary>Hands a side's figure back to the pool once and forgets it; a figure still on its way is dropped on arrival.</summary>
    static void Release(Side side)
    {
        side.version++;
        if (side.model.IsAlive())
            loader.DespawnObject(side.model);
        side.model = null;
        side.figurePath = "";
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            Release(_left);
            Release(_right);
        }
    }

    public override void Release()
    {
        Release(_left);
        Release(_right);
        base.Release();
    }

    static int Int(IReadOnlyDictionary<string, object?> row, string column) =>
        row.GetValueOrDefault(column) is int value ? value : 0;
}
