/*
 * Draws the buffs of an expedition run in two panels: cards to choose from when a box makes an
 * offer, and a list of the buffs already held. Both read quality, texts and icon paths through one
 * static lookup over two config tables. The choice panel gets its offer through SetData and
 * forgets it when hidden; a tap on a card raises it, and its take button sends the choice and
 * brings the board's overlay back. The list asks for the held buffs each time it is shown and
 * fills its rows when UpdatePnl receives the answer.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>How a buff is drawn: its quality, texts and icons, from the expedition's buffs or the passive skills.</summary>
public static class ExpeditionBuffs
{
    /// <summary>
    /// The fallback table of Row. Its rows are looked up by the id as a string, while the
    /// expedition's own table takes the number.
    /// </summary>
    public const string kPassiveTable = "Assets/Config/Skill/passive_skill.asset";
    /// <summary>
    /// The zero before the slot is fixed text, so the pattern fits one digit only; Quality keeps to
    /// 1 to 3 for this reason.
    /// </summary>
    public const string kSkillFrame = "Assets/Res/UI/Expedition/Atlas/bg_expedition_skill0{0}.png";
    public const string kCardBg = "Assets/Res/UI/Expedition/Atlas/bg_expedition_buff0{0}.png";
    /// <summary>
    /// The slot takes the whole file name from a row's limitIcon column; no extension is added
    /// here.
    /// </summary>
    public const string kLimitIcon = "Assets/Res/UI/HeroCommon/{0}";
    public const string kGlow = "Assets/Res/Effects/Expedition/ui_tanxian_0{0}";

    /// <summary>
    /// May be null when the table can't be had; the lookups below then fall through to the passive
    /// skills or to their defaults.
    /// </summary>
    static ExcelConfigData? Skills => AppContext.instance.configMgr.LoadConfig(ExpeditionData.kSkillTable);

    /// <summary>A buff's row: the expedition's own, else the passive skill of the same id; none for an unknown id.</summary>
    public static OrderedDictionary<string, object?>? Row(int buffId) =>
        Skills?.Item(buffId)
        ?? AppContext.instance.configMgr.LoadConfig(kPassiveTable)?.Item(buffId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The quality digit of a buff; 1 for a buff only the passive skills describe.</summary>
    public static int Quality(int buffId) => Math.Clamp(Skills?.Item(buffId, "skillQuality") as int? ?? 1, 1, 3);

    /// <summary>
    /// An unknown buff, or a column that is missing or not a string, is looked up as an empty key
    /// instead of failing.
    /// </summary>
    public static string Text(int buffId, string column) =>
        Localization.instance.GetValue(Row(buffId)?.GetValueOrDefault(column) as string ?? "");

    /// <summary>
    /// Empty for an unknown buff or one without an icon; SetSprite then starts no load and leaves
    /// the image as it is.
    /// </summary>
    public static string Icon(int buffId) => Row(buffId)?.GetValueOrDefault("skill_icon") as string ?? "";

    /// <summary>
    /// Fills a pattern culture-free: kCardBg with quality 3 ends in bg_expedition_buff03.png.
    /// </summary>
    public static string Path(string pattern, object value) =>
        string.Format(CultureInfo.InvariantCulture, pattern, value);
}

/// <summary>A box's offer: the buffs as cards; a tap raises a card with its glow and take button, which chooses it.</summary>
public sealed class PnlExpeditionBuffChooseLogic : UIBase<PnlExpeditionBuffChooseView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionBuffChoose";
    /// <summary>
    /// How far a raised card's Info node stands above its resting place, in local units.
    /// </summary>
    public const float _yHoist = 30;

    /// <summary>
    /// Null means there is no offer, and then drawing, lowering and choosing all do nothing.
    /// </summary>
    expedition.res_view_buff? _args;
    /// <summary>
    /// The glow of the raised card. The panel owns it and holds at most one, since Raise releases
    /// the old glow before making the next.
    /// </summary>
    Effect? _effect;

    /// <summary>The offer on display; none while hidden.</summary>
    public expedition.res_view_buff? offer => _args;

    public Effect? effect => _effect;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, OnClickBtnClose);
    }

    /// <summary>
    /// Before the template has loaded the offer is only kept; OnShow draws it once it runs with a
    /// view.
    /// </summary>
    public void SetData(expedition.res_view_buff args)
    {
        _args = args;
        if (hasView)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            // Forgetting the offer keeps a hidden panel from drawing or answering an old one.
            _args = null;
            ReleaseEffect();
            return;
        }
        if (hasView)
            UpdatePnl();
        // The board's overlay gives way while the offer is up; both ways out of this panel show it
        // again.
        UIManager.instance.ClosePanel(UIPanelID.Expedition);
        // Lowered on opening, not on choosing, so it stays false also when the panel is closed
        // without a choice.
        AppContext.instance.dataMgr.GetData<ExpeditionData>().isChooseBuff = false;
    }

    /// <summary>One card per offered buff; cards left from a longer offer are hidden.</summary>
    public void UpdatePnl()
    {
        if (_args is not { } args || !hasView)
            return;
        // Must come before the cloning below: new cards copy the first one and would otherwise
        // copy it raised.
        ShadowAllBtn();
        var content = view.negoBuffContent;
        for (int i = 0; i < args.buff_id.Count; i++)
        {
            // Cards are reused by position and added only when short. With one card and three
            // buffs, the first is reused and two copies of it are made, so the template needs at
            // least one card.
            var card = i < content.ChildCount ? content.GetChild(i)! : Node.Instantiate(content.GetChild(0)!, content);
            // A reused card may have been hidden by a shorter offer.
            card.SetActive(true);
            UpdateSingleBuff(card, args.buff_id[i]);
        }
        for (int i = args.buff_id.Count; i < content.ChildCount; i++)
            content.GetChild(i)?.SetActive(false);
    }

    /// <summary>Every card back down, without its take button and glow.</summary>
    public void ShadowAllBtn()
    {
        if (_args is not { } args || !hasView)
            return;
        var content = view.negoBuffContent;
        // Bounded by both counts, because on the first drawing there may be fewer cards than
        // buffs.
        for (int i = 0; i < args.buff_id.Count && i < content.ChildCount; i++)
        {
            var card = content.GetChild(i)!;
            // Only the Info child is ever moved, so zero is its resting place and the card itself
            // keeps its place in the row.
            if (card.Find("Info") is { } info)
                info.LocalPosition = Vector3.Zero;
            card.Find("Collect")?.SetActive(false);
            card.Find("Effect")?.SetActive(false);
        }
    }

    void UpdateSingleBuff(Node card, int buffId)
    {
        int quality = ExpeditionBuffs.Quality(buffId);
        SetSprite(card.Find("Info/imageSkillBg"), ExpeditionBuffs.Path(ExpeditionBuffs.kSkillFrame, quality));
        SetSprite(card.Find("Info/imageBg"), ExpeditionBuffs.Path(ExpeditionBuffs.kCardBg, quality));
        SetSprite(card.Find("Info/imageSkillIcon"), ExpeditionBuffs.Icon(buffId));
        if (card.Find("Info/txtName")?.GetComponent<Text>() is { } name)
            name.Value = ExpeditionBuffs.Text(buffId, "nameKey");
        if (card.Find("Info/txtDesc")?.GetComponent<Text>() is { } desc)
            desc.Value = ExpeditionBuffs.Text(buffId, "descKey01");
        // Hidden first, since a reused card may still show the limit icon of its former buff; it
        // returns only when this buff's row names one.
        var range = card.Find("Info/imageSkillRange");
        range?.SetActive(false);
        if (ExpeditionBuffs.Row(buffId)?.GetValueOrDefault("limitIcon") is string { Length: > 0 } limit)
        {
            SetSprite(range, ExpeditionBuffs.Path(ExpeditionBuffs.kLimitIcon, limit));
            range?.SetActive(true);
        }
        if (card.GetComponent<Button>() is { } raise)
        {
            // Without this a reused card would keep its earlier handlers, and one tap on the take
            // button would also send the former buff's id.
            raise.OnClick.RemoveAllListeners();
            raise.OnClick.AddListener(() => Raise(card, quality));
        }
        if (card.Find("Collect")?.GetComponent<Button>() is { } collect)
        {
            collect.OnClick.RemoveAllListeners();
            collect.OnClick.AddListener(() => Choose(buffId));
        }
    }

    void Raise(Node card, int quality)
    {
        // Lowers every card first, so only one is up at a time; tapping the raised card just
        // raises it again with a fresh glow.
        ShadowAllBtn();
        if (card.Find("Info") is { } info)
            info.LocalPosition = new Vector3(0, _yHoist, 0);
        card.Find("Collect")?.SetActive(true);
        var anchor = card.Find("Effect");
        anchor?.SetActive(true);
        // Released before the field is overwritten, or the old glow could no longer be reached to
        // free it.
        ReleaseEffect();
        if (anchor is not null)
            _effect = UIUtil.CreateUIEffect(anchor, ExpeditionBuffs.Path(ExpeditionBuffs.kGlow, quality), 1);
    }

    void Choose(int buffId)
    {
        if (_args is not { } args)
            return;
        // Names both the offer and the buff. The panel then closes at once, without waiting for
        // the answer.
        ClientServices.current.AskRPC(new expedition.req_select_buff { id = args.id, buff_id = buffId });
        Close();
        UIManager.instance.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
    }

    /// <summary>
    /// Leaves without sending any choice.
    /// </summary>
    void OnClickBtnClose()
    {
        Close();
        UIManager.instance.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
    }

    void SetSprite(Node? target, string path)
    {
        if (target is null || path.Length == 0)
            return;
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // The load may end after the card is gone, so the target is checked again before
                // it is written to.
                if (sprite is not null && target.IsAlive() && target.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );
    }

    void ReleaseEffect()
    {
        _effect?.Release();
        // Cleared so that a second call, as when the panel is hidden and then released, does
        // nothing.
        _effect = null;
    }

    public override void Release()
    {
        ReleaseEffect();
        base.Release();
    }
}

/// <summary>Every buff the run holds, one row a copy; shown afresh from the server each time it opens.</summary>
public sealed class PnlExpeditionBuffLogic : UIBase<PnlExpeditionBuffView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionBuff";

    /// <summary>
    /// The row clones, kept between openings and handed back to CreateShowItem for reuse; Release
    /// destroys them.
    /// </summary>
    List<Node> _listSkillGo = [];
    /// <summary>
    /// Where the content stood when the panel was set up; OnShow puts it back there, undoing any
    /// scrolling.
    /// </summary>
    Vector3 _posContent;

    public IReadOnlyList<Node> rows => _listSkillGo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("skill");
        view.textTips.Value = text.GetValue("expeditionSkillTips");
        // The template row is only a pattern for the clones and is not shown itself.
        view.negoSkillItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        base.OnInit();
        _listSkillGo = [];
        _posContent = view.negoContent.LocalPosition;
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show || !hasView)
            return;
        // Rows from the last opening stay in view until the answer reaches UpdatePnl.
        ClientServices.current.AskRPC(new expedition.req_buff());
        view.negoContent.LocalPosition = _posContent;
    }

    public void UpdatePnl(expedition.res_buff args)
    {
        if (!hasView)
            return;
        // Flattens the counts into one entry a copy: buff 7 held twice and buff 9 once give 7, 7,
        // 9. A count of zero adds no row.
        var copies = new List<int>();
        foreach (var held in args.buffs)
            for (int n = 0; n < held.cnt; n++)
                copies.Add(held.buff);
        _listSkillGo = UIUtil.CreateShowItem(view.negoSkillItem, _listSkillGo, copies.Count);
        view.textEmpty.SetActive(copies.Count == 0);
        for (int k = 0; k < copies.Count; k++)
        {
            var row = _listSkillGo[k];
            int buff = copies[k];
            if (row.Find("txtName")?.GetComponent<Text>() is { } name)
                name.Value = ExpeditionBuffs.Text(buff, "nameKey");
            if (row.Find("txtDesc")?.GetComponent<Text>() is { } desc)
                desc.Value = ExpeditionBuffs.Text(buff, "descKey01");
            SetSprite(
                row.Find("imageSkillBg"),
                ExpeditionBuffs.Path(ExpeditionBuffs.kSkillFrame, ExpeditionBuffs.Quality(buff))
            );
            SetSprite(row.Find("imageSkillIcon"), ExpeditionBuffs.Icon(buff));
        }
        // Done after the texts are written, so that the layout is worked out from the new
        // contents.
        UIUtil.RebuildLayout(view.negoContent.GetComponent<RectTransform>());
    }

    void SetSprite(Node? target, string path)
    {
        if (target is null || path.Length == 0)
            return;
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (sprite is not null && target.IsAlive() && target.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );
    }

    public override void Release()
    {
        // The clones are destroyed before the base release, and the list is emptied so none is
        // destroyed twice.
        foreach (var row in _listSkillGo)
            Node.Destroy(row);
        _listSkillGo = [];
        base.Release();
    }
}
