/*
 * Builds one tile for each row of the function table and keeps its lock and red dot in step with
 * the guild. OnInit records where the content stands, makes the tiles and starts loading the
 * banner model; OnShow puts the content back and has UpdatePnl go over the tiles. Ids and tiles
 * live in two lists paired by index. A tap on an unlocked tile goes to EnterFuncPnl, which
 * schedules the manor's own closing and opens the panel for that id. Release gives the model back
 * to the loader and destroys the tiles.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild manor: a tile for each guild function, locked until the guild reaches the level its row asks; an
/// unlocked tile opens the function and the manor closes just after. A waving banner decorates the panel.
/// </summary>
public sealed class PnlGangManorLogic : UIBase<PnlGangManorView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangManor";
    public const string kAnimModel = "1002";
    public const string kShop = "gang_shop";
    public const string kBoss = "gang_boss";
    public const string kTask = "gang_task";
    public const string kTechnology = "gang_technology";

    readonly List<string> _listFuncId = [];
    /// <summary>
    /// Runs parallel to _listFuncId: the tile at index i belongs to the id at index i, so both must
    /// be filled in the same order.
    /// </summary>
    List<Node> _listFuncGo = [];
    Vector3 _posContent;
    /// <summary>
    /// Null until the asynchronous spawn has ended, and again after Release.
    /// </summary>
    Node? _modelAnim;

    static GangData Gang => AppContext.instance.dataMgr.GetData<GangData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        // The template sits in the view itself and is only there to be copied, so it is hidden;
        // InitPnl therefore switches each copy on.
        view.negoFuncItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        view.textTitle.Value = ManorUi.L("gangManor");
        _posContent = view.negoContent.LocalPosition;
        InitPnl();
        CreateAnimModel();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // The main panel's tween runs above with or without a loaded view; only what follows
        // touches the view's nodes.
        if (!hasView)
            return;
        view.negoContent.LocalPosition = _posContent;
        UpdatePnl();
    }

    /// <summary>One tile a function, in the order of the function ids as text.</summary>
    public void InitPnl()
    {
        // Filled ids mean the tiles were made already, so a second call adds no duplicates.
        if (_listFuncId.Count > 0)
            return;
        var table = ManorUi.Table(GangData.kFunctionalOpen);
        if (table is null)
            return;
        // Ordinal order goes by character code and not by the device's language, so "gang_shop"
        // stands before "gang_task", and that before "gang_technology".
        _listFuncId.AddRange(table.data.Keys.Select(k => ManorUi.Str(k)).OrderBy(k => k, StringComparer.Ordinal));
        var template = view.negoFuncItem;
        foreach (var id in _listFuncId)
        {
            var tile = Node.Instantiate(template, template.Parent);
            tile.Name = id;
            tile.SetActive(true);
            _listFuncGo.Add(tile);
            ManorUi.LoadImage(LoadAssetAsync, tile.Find("imageIcon"), ManorUi.Str(table.Item(id, "icon")));
            ManorUi.SetText(tile.Find("txtFuncName"), ManorUi.L(ManorUi.Str(table.Item(id, "nameKey"))));
        }
    }

    /// <summary>Every tile's lock and red dot, from the guild's level and dots of this moment.</summary>
    public void UpdatePnl()
    {
        // Stops at the shorter list, so nothing is touched once ClearListFuncGo has emptied the
        // tiles.
        for (int i = 0; i < _listFuncId.Count && i < _listFuncGo.Count; i++)
            UpdateFuncItem(_listFuncId[i], _listFuncGo[i]);
    }

    public void UpdateFuncItem(string id, Node tile)
    {
        int need = ManorUi.Int(ManorUi.Cell(GangData.kFunctionalOpen, id, "level"));
        // No guild information counts as level 0. Reaching the level is enough: with need 3, a
        // guild of level 2 is locked and one of level 3 is open.
        bool locked = (Gang.gangInfo?.lv ?? 0) < need;
        string unlock = ManorUi.F("gangLvToUnlock", need);
        ManorUi.Show(tile.Find("imageLock"), locked);
        ManorUi.Show(tile.Find("txtLock"), locked);
        if (locked)
            ManorUi.SetText(tile.Find("txtLock"), unlock);
        // The handler keeps the lock state and text of this refresh, so a change of level reaches
        // the tap only after another UpdateFuncItem.
        ManorUi.OnClick(
            tile,
            () =>
            {
                if (locked)
                    UIUtil.NewPromptMsg(unlock);
                else
                    EnterFuncPnl(id);
            }
        );
        var gang = Gang;
        // Three ids have a dot of their own; any other id, the shop's included, has its dot
        // hidden.
        bool red = id switch
        {
            kBoss => gang.IsShowBossRed(),
            kTask => gang.IsShowTaskRed(),
            kTechnology => gang.IsShowTechRed(),
            _ => false,
        };
        ManorUi.Show(tile.Find("redPoint"), red);
    }

    /// <summary>Opens a function; the manor closes once the panel opened has been shown.</summary>
    public void EnterFuncPnl(string id)
    {
        // Scheduled ahead of the switch, so the manor closes for an id without a case too.
        SetTimeOut(Time.FixedDeltaTime * 2, Close);
        var ui = UIManager.instance;
        switch (id)
        {
            case kShop:
                ui.ShowPanel<PnlShopLogic>(UIPanelID.Shop)?.SetShopId(ShopEnum.kGangShopId);
                break;
            case kBoss:
                ui.ShowPanel<PnlGangBossListLogic>(UIPanelID.GangBossList);
                break;
            case kTechnology:
                ui.ShowPanel<PnlGangTechListLogic>(UIPanelID.GangTechList);
                break;
            case kTask:
                ui.ShowPanel<PnlGangTaskLogic>(UIPanelID.GangTask);
                break;
        }
    }

    public void CreateAnimModel() =>
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KAnimModelPath, kAnimModel),
            instance =>
            {
                // The load may end after the view is gone; the instance then has no parent to join
                // and is destroyed at once rather than kept.
                if (!hasView)
                {
                    Node.Destroy(instance);
                    return;
                }
                _modelAnim = instance;
                instance.SetParent(view.negoAnimModel, false);
            }
        );

    public void ClearListFuncGo()
    {
        foreach (var tile in _listFuncGo)
            Node.Destroy(tile);
        _listFuncGo = [];
    }

    public override void Release()
    {
        // The model goes back through the loader that despawns it, unlike the tiles, which were
        // instantiated here. Clearing the field keeps a second Release from despawning it again.
        if (_modelAnim is not null)
        {
            AppContext.instance.resLoader.DespawnObject(_modelAnim);
            _modelAnim = null;
        }
        ClearListFuncGo();
        base.Release();
    }
}
