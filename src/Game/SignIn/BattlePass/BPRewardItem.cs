using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Item;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>One tier of the track: its id.</summary>
public sealed class BPRewardItemData : DynamicItemData
{
    public int _rewardId;
}

/// <summary>
/// A tier of the battle pass track: the free reward above, the tier's exp and the bar that fills towards it from the
/// tier before, the premium rewards below. Each slot shows whether it waits to be claimed (a glow), is claimed (a
/// cover with a tick) or is locked (the cover alone, on the premium slots while the premium pass is not bought). The
/// glows are made the first time a slot needs one and given back when the cell goes. The pinned milestone beside the
/// track is a cell of this kind on its own.
/// </summary>
public sealed class BPRewardItem : DynamicItem
{
    public const string kUiEffectTable = "Assets/Config/Common/uiEffect.asset";
    public const int kClaimEffectRow = 112;
    const int kSlots = 3;

    Text? _expText;
    Slider? _sliderExp;
    Node? _leftMask;

    // The three slots (the free reward, then the two premium ones), each with its claimed cover and tick.
    Node? _negoItem1;
    Node? _negoItem2;
    Node? _negoItem3;
    Node? _negoGot1;
    Node? _negoGot2;
    Node? _negoGot3;
    Node? _negoSelected1;
    Node? _negoSelected2;
    Node? _negoSelected3;
    readonly Node?[] _effectHolders = new Node?[kSlots];

    // The claim glows of the slots: made on first need, one per slot however many draws come before it arrives.
    Node? _rewardEff;
    Node? _vipRewardEff1;
    Node? _vipRewardEff2;
    readonly bool[] _effectComing = new bool[kSlots];
    readonly bool[] _effectWanted = new bool[kSlots];

    // What each slot shows now, so that a cell moved to another tier draws again only what differs.
    readonly string?[] _drawnId = new string?[kSlots];
    readonly Text?[] _counts = new Text?[kSlots];
    Action<string, Action<Sprite?>>? _loadSprite;

    static BattlePassData Data => AppContext.instance.dataMgr.GetData<BattlePassData>();

    public Node? rewardEff => _rewardEff;

    public Node? vipRewardEff1 => _vipRewardEff1;

    Node? Slot(int k) =>
        k switch
        {
            0 => _negoItem1,
            1 => _negoItem2,
            _ => _negoItem3,
        };

    Node? Got(int k) =>
        k switch
        {
            0 => _negoGot1,
            1 => _negoGot2,
            _ => _negoGot3,
        };

    Node? Selected(int k) =>
        k switch
        {
            0 => _negoSelected1,
            1 => _negoSelected2,
            _ => _negoSelected3,
        };

    ref Node? Effect(int k)
    {
        switch (k)
        {
            case 0:
                return ref _rewardEff;
            case 1:
                return ref _vipRewardEff1;
            default:
                return ref _vipRewardEff2;
        }
    }

    public override void Init()
    {
        _expText = Node.Find<Text>("TextExp");
        _sliderExp = Node.Find<Slider>("sliderExp");
        _leftMask = Node.Find("leftMask");
        _negoItem1 = Node.Find("negoItem1");
        _negoItem2 = Node.Find("negoItem2");
        _negoItem3 = Node.Find("negoItem3");
        _negoGot1 = _negoItem1?.Find("imageHadGet");
        _negoGot2 = _negoItem2?.Find("imageHadGet");
        _negoGot3 = _negoItem3?.Find("imageHadGet");
        _negoSelected1 = _negoItem1?.Find("imageHadGet/image");
        _negoSelected2 = _negoItem2?.Find("imageHadGet/image");
        _negoSelected3 = _negoItem3?.Find("imageHadGet/image");
        for (int k = 0; k < kSlots; k++)
        {
            _effectHolders[k] = Slot(k)?.Find("goEffect");
            _counts[k] = Slot(k)?.Find(ItemUIMgr.kNum)?.GetComponent<Text>();
        }
        _loadSprite = LoadAssetAsync<Sprite>;
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not BPRewardItemData row)
            return;
        var pass = Data;
        int tier = row._rewardId;
        var face = TierFace.Of(tier);
        int exp = face.Exp;
        int space = BattlePassData.IntSetting("space");
        int have = pass._exp;
        bool claimed = pass.IsClaimed(tier);
        bool reached = have >= exp;
        _expText?.Value = face.ExpText;
        _leftMask?.SetActive(pass._rewards.Count > 0 && pass._rewards[0] == tier);

        bool hasRegular = face.Regular.Length > 0;
        _negoItem1?.SetActive(hasRegular);
        if (hasRegular)
            DrawItem(0, face.Regular[0]);
        ShowEffect(0, false);
        if (have <= exp - space)
        {
            ShowClaimed(0, false);
            _sliderExp?.Node.SetActive(false);
        }
        else if (have < exp)
        {
            ShowClaimed(0, false);
            _sliderExp?.Node.SetActive(true);
            _sliderExp?.Value = space > 0 ? (float)(have + space - exp) / space : 0f;
        }
        else
        {
            _sliderExp?.Node.SetActive(true);
            _sliderExp?.Value = 1f;
            ShowClaimed(0, claimed);
            if (!claimed)
                ShowEffect(0, hasRegular);
        }

        ShowEffect(1, false);
        ShowEffect(2, false);
        var premium = face.Premium;
        // A tier whose premium reward gives nothing shows no premium slot at all.
        _negoItem2?.SetActive(premium.Length > 0);
        _negoItem3?.SetActive(premium.Length > 1);
        if (premium.Length > 0)
            DrawItem(1, premium[0]);
        if (premium.Length > 1)
            DrawItem(2, premium[1]);
        for (int k = 1; k < kSlots; k++)
        {
            if (!pass._vip)
            {
                Got(k)?.SetActive(true);
                Selected(k)?.SetActive(false);
            }
            else
                ShowClaimed(k, claimed);
        }
        if (pass._vip && !claimed && reached)
        {
            ShowEffect(1, premium.Length > 0);
            ShowEffect(2, premium.Length > 1);
        }
    }

    /// <summary>
    /// Draws a reward into a slot. A slot that already shows the item only takes the new count: its frame, icon and
    /// tip stay as they are.
    /// </summary>
    void DrawItem(int k, TierFace.Reward item)
    {
        if (string.Equals(_drawnId[k], item.Id, StringComparison.Ordinal) && _counts[k].IsAlive())
        {
            _counts[k]!.Value = item.CountText;
            return;
        }
        _drawnId[k] = item.Id;
        // The count is written from the tier's own text, made once, rather than formatted anew at each rebind.
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(_loadSprite!, Slot(k), item.Id, 0, true, true, UIPanelID.None);
        _counts[k]?.Value = item.CountText;
    }

    void ShowClaimed(int k, bool claimed)
    {
        Got(k)?.SetActive(claimed);
        Selected(k)?.SetActive(claimed);
    }

    /// <summary>Shows or hides a slot's claim glow, making it the first time one is shown.</summary>
    void ShowEffect(int k, bool show)
    {
        _effectWanted[k] = show;
        if (Effect(k) is { } made && made.IsAlive())
        {
            made.SetActive(show);
            return;
        }
        if (!show || _effectComing[k] || !_effectHolders[k].IsAlive())
            return;
        if (
            AppContext.instance.configMgr.LoadConfig(kUiEffectTable)?.Item(kClaimEffectRow, "path")
            is not string { Length: > 0 } path
        )
            return;
        _effectComing[k] = true;
        SpawnEffect(k, path);
    }

    // Apart from the checks above, so that the closure is made only for a glow spawned now.
    void SpawnEffect(int k, string path) =>
        SpawnObjectAsync(
            path,
            effect =>
            {
                _effectComing[k] = false;
                Effect(k) = effect;
                effect.SetParent(_effectHolders[k], worldPositionStays: false);
                effect.SetActive(_effectWanted[k]);
            }
        );

    /// <summary>
    /// What a tier shows, read from the tables once: its exp as a number and as text, and its free and premium rewards
    /// with their counts as the slots write them. Remade whenever the tier table is loaded anew.
    /// </summary>
    internal sealed class TierFace
    {
        public readonly record struct Reward(string Id, int Count, string CountText);

        static readonly Dictionary<int, TierFace> s_faces = [];
        static object? s_table;

        public required int Exp { get; init; }
        public required string ExpText { get; init; }
        public required Reward[] Regular { get; init; }
        public required Reward[] Premium { get; init; }

        public static TierFace Of(int tier)
        {
            var table = AppContext.instance.configMgr.LoadConfig(BattlePassData.kRewardTable);
            if (!ReferenceEquals(table, s_table))
            {
                s_faces.Clear();
                s_table = table;
            }
            if (s_faces.TryGetValue(tier, out var face))
                return face;
            int exp = BattlePassData.TierExp(tier);
            face = new TierFace
            {
                Exp = exp,
                ExpText = exp.ToString(CultureInfo.InvariantCulture),
                Regular = Rewards(BattlePassData.Tier(tier, "regular_reward") as string),
                Premium = Rewards(BattlePassData.Tier(tier, "vip_reward") as string),
            };
            s_faces[tier] = face;
            return face;
        }

        static Reward[] Rewards(string? rewardId) =>
            [
                .. BattlePassData
                    .RewardItems(rewardId)
                    .Select(r => new Reward(r.Id, r.Count, r.Count != 0 ? UIUtil.ConvertNum(r.Count) : "")),
            ];
    }

    protected override void OnDestroy()
    {
        for (int k = 0; k < kSlots; k++)
        {
            ref var effect = ref Effect(k);
            if (effect.IsAlive())
                ObjectBase.loader.DespawnObject(effect!);
            effect = null;
        }
    }
}
