using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Platform;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The recruit hall: the heroes of a random draw are dealt on the table as cards, turned one by one, and the better
/// heroes walk in through the door while the hero show panel presents them. The scene owns no rule and sends
/// nothing; it follows the stored draw and the buttons of its panels, and opens those panels in turn.
/// </summary>
public sealed class RecruitScene : SceneBase
{
    public const string kSingleCard = "Assets/Res/Models/Recruit/danpai.model";
    public const string kTenCard = "Assets/Res/Models/Recruit/pai.model";
    public const string kClipFolder = "Assets/Res/Effects/Recruit/chouka/Ani/";
    public const string kShowcase = "Assets/Res/Models/Recruit/recruit_showcase.model";
    public const string kDoor = "Assets/Res/Models/Recruit/recruit_door.model";
    public const string kDoorClip = "Assets/Res/Effects/Recruit/chouka/door_open.anim";
    public const string kFacePath = "Assets/Res/UI/HeroRecruit/{0}.png";
    public const string kLightEffect = "Assets/Res/Effects/Ui/ui_kapai/chouka_tx";
    public const string kCameraIn = "chouka_camera_01";
    public const string kCameraOut = "chouka_camera_01_out";
    public const string kCameraHero = "chouka_camera_02";
    public const string kCameraHeroOut = "chouka_camera_02_out";
    public static float kHeroEnterTime = 3.0f;

    /// <summary>How long a sent draw may go unanswered before the recruit panel comes back.</summary>
    public const float kDrawTimeout = 8f;

    static readonly string[] s_cameraClips = [kCameraIn, kCameraOut, kCameraHero, kCameraHeroOut];

    Node? _linkRoot;
    Node? _goCard;
    recruit.res_random_recruit_op? _recruitResult;
    readonly Queue<int> _queneShowHid = new();
    CoTask? _coOpenTenCard;
    readonly Dictionary<int, Node> _dicFrameEffectGo = [];
    readonly List<int> _listCardOpen = [];
    readonly HashSet<int> _pendingOpen = [];
    Character? _character;
    Effect? _lightEffect;
    uint _fapaiTimerId;
    uint _openFinishTimerId;
    uint _heroShowTimerId;
    uint _drawTimeoutId;
    uint _showExhibitionCardsListener;
    uint _recruitResultListener;
    uint _openTenCardListener;
    uint _heroShowFinishListener;
    uint _recruitFinishListener;
    uint _serverTipsListener;
    ClipPlayer? _cameraPlayer;
    Node? _showcase;
    Node? _door;

    /// <summary>Every card of the deal by index, as dealt; empty between deals.</summary>
    readonly List<Node> _cards = [];

    public RecruitScene(uint id, SceneType type, string name)
        : base(id, type, name) { }

    bool _isSingleCard => _recruitResult is { } r && r.hids.Count == 1;

    /// <summary>Every card of the deal has come down on the table: each shows and none plays its deal any more.</summary>
    public bool dealt => _cards.Count > 0 && _cards.TrueForAll(c => c.ActiveSelf && !Plays(c, "fapai"));

    /// <summary>The cards of the deal lie still: dealt, none turning and none left to turn.</summary>
    public bool cardsStill => dealt && _coOpenTenCard is null && !_cards.Exists(c => Plays(c, "open"));

    // A card's clips hold their last pose once played through, so a clip at its end has stopped moving the card.
    static bool Plays(Node card, string clip) =>
        card.GetComponent<ClipPlayer>()?.GetState(clip) is { IsPlaying: true } state && state.Time < state.Length;

    static TimerManager Timers => AppContext.instance.timerMgr;

    public Node? goCard => _goCard;

    /// <summary>The clip the scene's camera played last; empty before any.</summary>
    public string lastCameraClip { get; private set; } = "";

    // ---- entry ----------------------------------------------------------------------------------------------------

    public override void InitCamera()
    {
        base.InitCamera();
        camCtrl?.InitCamera(new Vector3(0, 2.3f, 2.5f), new Vector3(55, 180, 0), 30);
        if (camCtrl is not null)
            camCtrl.isFixedCamera = true;
        InitCameraAnimation();
    }

    void InitCameraAnimation()
    {
        if (AppContext.instance.mainCameraNode is not { } camera)
            return;
        _cameraPlayer = camera.GetComponent<ClipPlayer>() ?? camera.AddComponent<ClipPlayer>();
        _cameraPlayer.PlayAutomatically = false;
        foreach (var name in s_cameraClips)
            LoadAssetAsync<Clip>(
                kClipFolder + name + ".anim",
                clip =>
                {
                    if (clip is null || !_cameraPlayer.IsAlive())
                        return;
                    _cameraPlayer.AddClip(clip, name);
                    // Bound as the hall opens, not as the last card's turn first moves the camera.
                    _cameraPlayer.BindAll();
                }
            );
    }

    public override void InitEventListener()
    {
        base.InitEventListener();
        _showExhibitionCardsListener = GFunc.AddEvtListener(EventDefines.ShowExhibitionCards, OnShowExhibitionCards);
        _recruitResultListener = GFunc.AddEvtListener(EventDefines.RecruitResult, _ => StartTakeCard());
        _openTenCardListener = GFunc.AddEvtListener(
            EventDefines.RecruitOpenTenCard,
            _ =>
            {
                KeepFinishPanelReady();
                _coOpenTenCard = new CoTask(OpenTenCardCo(), ext: "RecruitOpenTen");
            }
        );
        _heroShowFinishListener = GFunc.AddEvtListener(EventDefines.RecruitHeroShowFinish, _ => CheckHeroEnter(false));
        _recruitFinishListener = GFunc.AddEvtListener(EventDefines.RecruitFinish, _ => OnRecruitFinish());
        _serverTipsListener = GFunc.AddEvtListener(EventDefines.ServerTips, _ => OnDrawRefused());
    }

    public override void DoInit()
    {
        base.DoInit();
        _linkRoot = FindInLevel("linkRoot");
        SpawnFurniture();
        PreloadFrameEffects();
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Main);
        ui.ClosePanel(UIPanelID.Currency);
        ui.ShowPanel<PnlRecruitLogic>(UIPanelID.Recruit);
    }

    /// <summary>A card's frame effect of each quality for every card of a ten-draw.</summary>
    const int kFrameEffectsKept = 10;

    /// <summary>
    /// The frame effects are built into their pool as the hall opens, so that turning the cards of a deal takes
    /// copies from it rather than building each while it turns; they go back to it when the deal is cleared. They are
    /// kept from the pool's thinning while the hall is open: a deal dealt a minute or two after the hall opened would
    /// otherwise find the copies of a quality thinned out, and read and build its glow as the card turns.
    /// </summary>
    static void PreloadFrameEffects()
    {
        var loader = AppContext.instance.resLoader;
        foreach (var path in RecruitEnum.frameEffectPath.Values)
            loader.KeepAhead(path, kFrameEffectsKept, s_makeGlows);
    }

    /// <summary>The frame effects go back to the pool's thinning as the hall is left.</summary>
    static void LetFrameEffectsGo()
    {
        if (AppContext.instance.TryGetManager<ResLoader>() is not { } loader)
            return;
        foreach (var path in RecruitEnum.frameEffectPath.Values)
            loader.KeepAhead(path, 0);
    }

    // A parked frame effect's glows make their quads as they are parked, not as a turned card first shows them.
    static readonly Action<Node> s_makeGlows = effect =>
    {
        foreach (var glow in effect.GetComponentsInChildren<TexturedCard>(includeInactive: true))
            glow.MakeQuad();
    };

    /// <summary>The exhibition cards and the door, which move and hide, stand apart from the level's still scenery.</summary>
    void SpawnFurniture()
    {
        SpawnObjectAsync(
            kShowcase,
            showcase =>
            {
                _showcase = showcase;
                showcase.SetParent(Link("linkExhibitionCards"), worldPositionStays: false);
            },
            false
        );
        SpawnObjectAsync(
            kDoor,
            door =>
            {
                _door = door;
                door.SetParent(FindInLevel("linkDoor"), worldPositionStays: false);
                LoadAssetAsync<Clip>(
                    kDoorClip,
                    clip =>
                    {
                        if (clip is null || door.FindDeep("doorAnim") is not { } leaf || !leaf.IsAlive())
                            return;
                        var player = leaf.GetOrAddComponent<ClipPlayer>();
                        player.PlayAutomatically = false;
                        player.Clip = clip;
                    }
                );
            },
            false
        );
    }

    static Node? FindInLevel(string name)
    {
        foreach (var root in World.Current.ActiveScene.Roots)
            if ((root.Name == name ? root : root.FindDeep(name)) is { } found)
                return found;
        return null;
    }

    Node? Link(string name) => _linkRoot?.FindDeep(name);

    public override void OnTap(Vector2 pos, Node? selection)
    {
        base.OnTap(pos, selection);
        if (selection is not null && selection.Name.StartsWith("card", StringComparison.Ordinal))
            OnClickCard(selection);
    }

    // ---- a sent draw that goes unanswered ---------------------------------------------------------------------------

    /// <summary>A panel sent a draw and closed: should no result come, the recruit panel comes back.</summary>
    public void AwaitDraw()
    {
        Timers.RemoveTimer(ref _drawTimeoutId);
        _drawTimeoutId = Timers.SetTimeOut(kDrawTimeout, ShowRecruitAgain);
    }

    void OnDrawRefused()
    {
        if (_drawTimeoutId != 0)
            ShowRecruitAgain();
    }

    void ShowRecruitAgain()
    {
        Timers.RemoveTimer(ref _drawTimeoutId);
        if (isReleased)
            return;
        if (_goCard is null)
            UIManager.instance.ShowPanel<PnlRecruitLogic>(UIPanelID.Recruit);
        else
            ShowFinishPanel();
    }

    // ---- the deal ---------------------------------------------------------------------------------------------------

    void OnShowExhibitionCards(LogicEventArgs? args)
    {
        bool show = args is BoolArgs { value: true };
        Link("linkExhibitionCards")?.SetActive(show);
        if (show)
            _ = new CoTask(WaitPlay(0.6f), ext: "RecruitCaseMove");
    }

    static IEnumerator<object?> WaitPlay(float time)
    {
        yield return Wait.Seconds(time);
        AudioManager.instance.Play2DAudio("recruit_case_move");
    }

    void StartTakeCard()
    {
        Timers.RemoveTimer(ref _drawTimeoutId);
        ReleaseCardGos();
        if (_recruitResult is not null)
            PlayCamera(kCameraOut);
        var result = AppContext.instance.dataMgr.GetData<RecruitData>().GetRecruitResult();
        _recruitResult = Checked(result);
        KeepFinishPanelReady();
        if (_recruitResult.hids.Count == 0)
        {
            ShowFinishPanel();
            return;
        }
        if (_recruitResult.hids.Count == 1)
            FapaiSingleCard();
        else
            FapaiTenCard();
    }

    /// <summary>A copy of the draw that keeps only the heroes the roster knows, at most ten.</summary>
    static recruit.res_random_recruit_op Checked(recruit.res_random_recruit_op? result)
    {
        var copy = new recruit.res_random_recruit_op
        {
            recruit_type = result?.recruit_type ?? recruit.random_recruit_type.ADVANCED,
            remaining = result?.remaining ?? 0,
            time = result?.time ?? 0,
            is_first = result?.is_first ?? false,
        };
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        foreach (var hid in result?.hids ?? [])
            if (copy.hids.Count < RecruitEnum.kRecruitMulti && heroes.GetBaseInfo(hid) is not null)
                copy.hids.Add(hid);
            else
                Log.Warning($"recruit: drawn hero {hid} is not in the roster or beyond ten, and is not dealt");
        return copy;
    }

    void FapaiSingleCard()
    {
        AudioManager.instance.Play2DAudio("recruit_one_deal");
        var result = _recruitResult!;
        SpawnObjectAsync(
            kSingleCard,
            card =>
            {
                if (_recruitResult != result)
                {
                    AppContext.instance.resLoader.DespawnObject(card, 0);
                    return;
                }
                _goCard = card;
                card.SetActive(false);
                card.SetParent(Link("linkSingleCard"), worldPositionStays: false);
                _cards.Clear();
                _cards.Add(card);
                LoadCardBackTexture();
                LoadCardHeroTexture();
                PlayFapaiAnim(card, "danfa", 0);
                LoadOpenAnim(card, IsHeroShow(result.hids[0]) ? "danfan02" : "danfan01", 0);
            },
            true
        );
    }

    void FapaiTenCard()
    {
        AudioManager.instance.Play2DAudio("recruit_ten_deal");
        var result = _recruitResult!;
        SpawnObjectAsync(
            kTenCard,
            cards =>
            {
                if (_recruitResult != result)
                {
                    AppContext.instance.resLoader.DespawnObject(cards, 0);
                    return;
                }
                _goCard = cards;
                cards.SetParent(Link("linkTenCard"), worldPositionStays: false);
                _cards.Clear();
                for (int i = 0; i < cards.ChildCount; i++)
                {
                    var child = cards.GetChild(i);
                    child.SetActive(false);
                    _cards.Add(child);
                }
                LoadCardBackTexture();
                LoadCardHeroTexture();
                for (int i = 0; i < _cards.Count; i++)
                {
                    string n = (i + 1).ToString("d2", CultureInfo.InvariantCulture);
                    PlayFapaiAnim(_cards[i], "fapai" + n, i);
                    if (i < result.hids.Count)
                        LoadOpenAnim(_cards[i], "fanpai" + n + (IsHeroShow(result.hids[i]) ? "_02" : "_01"), i);
                }
                _fapaiTimerId = Timers.SetTimeOut(
                    0.4f,
                    () =>
                    {
                        _fapaiTimerId = 0;
                        UIManager.instance.ShowPanel<PnlRecruitOpenLogic>(UIPanelID.RecruitOpen);
                    }
                );
            },
            true
        );
    }

    /// <summary>The back of every card of the deal, by the draw's kind.</summary>
    void LoadCardBackTexture()
    {
        if (!RecruitEnum.cardImgPath.TryGetValue((int)_recruitResult!.recruit_type, out var path))
            return;
        var deal = _goCard;
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (_goCard != deal || sprite is null)
                    return;
                foreach (var card in _cards)
                    SetPicture(card, "pai001_b", sprite.Texture);
            }
        );
    }

    /// <summary>Each card's face: the picture of its hero.</summary>
    void LoadCardHeroTexture()
    {
        var deal = _goCard;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        for (int i = 0; i < _cards.Count && i < _recruitResult!.hids.Count; i++)
        {
            var card = _cards[i];
            int cfgId = heroes.GetBaseInfo(_recruitResult.hids[i])?.conf_id ?? 0;
            string resId = HeroConfig.Str(HeroConfig.kHero, cfgId, "resId");
            SetPicture(card, "pai001_a", null);
            if (resId.Length == 0)
                continue;
            LoadAssetAsync<Sprite>(
                string.Format(CultureInfo.InvariantCulture, kFacePath, resId),
                sprite =>
                {
                    if (_goCard == deal && card.IsAlive() && sprite is not null)
                        SetPicture(card, "pai001_a", sprite.Texture);
                }
            );
        }
    }

    /// <summary>Puts a picture on one side of a card; a pooled card comes back with its own card and a new picture.</summary>
    static void SetPicture(Node card, string side, Texture? texture)
    {
        if (card.FindDeep(side) is not { } node)
            return;
        var picture = node.GetComponent<TexturedCard>();
        if (picture is null)
        {
            picture = node.AddComponent<TexturedCard>();
            picture.Size = new Vector2(0.136f, 0.196f);
        }
        picture.Texture = texture;
    }

    /// <summary>The deal clip: the card shows when it arrives and plays it. Nothing when the card has gone meanwhile.</summary>
    void PlayFapaiAnim(Node card, string clipName, int index)
    {
        var deal = _goCard;
        LoadAssetAsync<Clip>(
            kClipFolder + clipName + ".anim",
            clip =>
            {
                if (_goCard != deal || !card.IsAlive())
                    return;
                card.SetActive(true);
                if (clip is null)
                    return;
                var player = card.GetComponent<ClipPlayer>() ?? card.AddComponent<ClipPlayer>();
                player.PlayAutomatically = false;
                player.AddClip(clip, "fapai");
                player.Play("fapai");
                player.BindAll();
            }
        );
    }

    void LoadOpenAnim(Node card, string clipName, int index)
    {
        var deal = _goCard;
        LoadAssetAsync<Clip>(
            kClipFolder + clipName + ".anim",
            clip =>
            {
                if (_goCard != deal || !card.IsAlive() || clip is null)
                    return;
                var player = card.GetComponent<ClipPlayer>() ?? card.AddComponent<ClipPlayer>();
                player.PlayAutomatically = false;
                player.AddClip(clip, "open");
                // Bound as it arrives with the deal, not as the card turns.
                player.BindAll();
                if (_pendingOpen.Remove(index))
                    player.Play("open");
            }
        );
    }

    // ---- turning ----------------------------------------------------------------------------------------------------

    void OnClickCard(Node hit)
    {
        if (_recruitResult is null || _goCard is null)
            return;
        string name = hit.Name;
        if (
            name.Length < 2
            || !int.TryParse(name.AsSpan(name.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
        )
            return;
        int index = n - 1;
        if (index < 0 || index >= _recruitResult.hids.Count)
            return;
        int hid = _recruitResult.hids[index];
        if (_listCardOpen.Contains(index))
        {
            var info = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid);
            var ui = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
            UIManager
                .instance.ShowPanel<Hero.Preview.PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
                ?.SetHeroCfgId(UIPanelID.Auto, hid, info?.star ?? 0, null, ui.GetRandomNameById(hid));
            return;
        }
        if (_isSingleCard)
            OpenSingleCardCo(hid);
    }

    void OpenSingleCardCo(int hid)
    {
        KeepFinishPanelReady();
        PlayCard(0, "open");
        AddOpenHero(0, hid);
        LoadFrameEffect(0);
        AudioManager.instance.Play2DAudio(
            GetQuality(hid) < RecruitEnum.kMaxQuality ? "recruit_one_flop01" : "recruit_one_flop02"
        );
        // The pause before the entrance belongs to a rare hero; a first draw's hero of lower star enters at once.
        if (StarOf(hid) < RecruitEnum.kHeroShowStar)
        {
            CheckHeroEnter(true);
            return;
        }
        _openFinishTimerId = Timers.SetTimeOut(
            0.3f,
            () =>
            {
                _openFinishTimerId = 0;
                CheckHeroEnter(true);
            }
        );
    }

    IEnumerator<object?> OpenTenCardCo()
    {
        var result = _recruitResult;
        if (result is null)
            yield break;
        var pause = new Wait.Again();
        for (int i = 0; i < result.hids.Count; i++)
        {
            int hid = result.hids[i];
            PlayCard(i, "open");
            AudioManager.instance.Play2DAudio(
                GetQuality(hid) < RecruitEnum.kMaxQuality ? "recruit_ten_flop01" : "recruit_ten_flop02"
            );
            AddOpenHero(i, hid);
            LoadFrameEffect(i);
            yield return pause.Seconds(StarOf(hid) >= RecruitEnum.kHeroShowStar ? 0.6f : 0.3f);
        }
        _coOpenTenCard = null;
        CheckHeroEnter(true);
    }

    /// <summary>Plays a card's clip; a turn whose clip is still on its way plays as it arrives.</summary>
    void PlayCard(int index, string clip)
    {
        if (index >= _cards.Count || !_cards[index].IsAlive())
            return;
        if (_cards[index].GetComponent<ClipPlayer>() is { } player && player.GetClip(clip) is not null)
            player.Play(clip);
        else
            _pendingOpen.Add(index);
    }

    void AddOpenHero(int index, int hid)
    {
        _listCardOpen.Add(index);
        if (IsHeroShow(hid))
            _queneShowHid.Enqueue(hid);
    }

    void LoadFrameEffect(int index)
    {
        if (index >= _cards.Count || _recruitResult is null)
            return;
        var anchor = _cards[index].FindDeep("Bone001") ?? _cards[index];
        if (!RecruitEnum.frameEffectPath.TryGetValue(GetQuality(_recruitResult.hids[index]), out var path))
            return;
        // The hall parks effects enough for a deal as it opens: a parked one is hung at once, with no callback made.
        if (AppContext.instance.resLoader.templatePool.SpawnInstance(path) is { } parked)
        {
            HangFrameEffect(index, anchor, parked);
            return;
        }
        var deal = _goCard;
        SpawnObjectAsync(
            path,
            effect =>
            {
                if (_goCard != deal || !anchor.IsAlive())
                {
                    AppContext.instance.resLoader.DespawnObject(effect, 0);
                    return;
                }
                HangFrameEffect(index, anchor, effect);
            },
            true
        );
    }

    void HangFrameEffect(int index, Node anchor, Node effect)
    {
        if (_dicFrameEffectGo.Remove(index, out var old))
            AppContext.instance.resLoader.DespawnObject(old, 0);
        effect.SetParent(anchor, worldPositionStays: false);
        _dicFrameEffectGo[index] = effect;
    }

    static int StarOf(int hid) => AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid)?.star ?? 0;

    public static int GetQuality(int hId) =>
        HeroConfig.Int(
            HeroConfig.kHero,
            AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hId)?.conf_id ?? 0,
            "quality"
        );

    public bool IsHeroShow(int hid) => StarOf(hid) >= RecruitEnum.kHeroShowStar || _recruitResult?.is_first == true;

    // ---- hero shows -------------------------------------------------------------------------------------------------

    void CheckHeroEnter(bool isFirstCheck)
    {
        if (_queneShowHid.Count > 0)
        {
            PlayHeroEnter(_queneShowHid.Dequeue(), isFirstCheck);
            return;
        }
        if (isFirstCheck)
            PlayCamera(kCameraIn);
        else
        {
            ReleaseHeroGos();
            PlayCamera(kCameraHeroOut);
        }
        ShowFinishPanel();
    }

    /// <summary>
    /// The finish panel is built hidden as the cards are dealt, and kept as they turn, so that the last card's turn
    /// only shows it: built then, it made that frame the hall's slowest.
    /// </summary>
    static void KeepFinishPanelReady() => UIManager.instance.Prepare<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish);

    void ShowFinishPanel()
    {
        var finish = UIManager.instance.ShowPanel<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish);
        if (_recruitResult is { recruit_type: recruit.random_recruit_type.ADVANCED } r)
            finish?.SetAdvanceCardTimes(r.hids.Count);
    }

    void PlayHeroEnter(int hid, bool isFirstPlay)
    {
        KeepFinishPanelReady();
        ReleaseHeroGos();
        int cfgId = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid)?.conf_id ?? 0;
        int modelId = HeroConfig.Int(HeroConfig.kHero, cfgId, "modelId1");
        if (modelId > 0)
        {
            var character = AddChar<Character>((uint)modelId, Vector3.Zero, false);
            _character = character;
            character.SetParent(Link("linkHero"), worldPositionStays: false);
            character.rootObject.LocalPosition = Vector3.Zero;
            character.Load(() =>
            {
                if (_character == character)
                    character.DoMove(character.GetPosition() + new Vector3(0, 0, 6), 4, null);
            });
        }
        _lightEffect = PlayEffect(kLightEffect, Vector3.Zero, 1);
        if (isFirstPlay)
            PlayCamera(kCameraHero);
        if (_door?.FindDeep("doorAnim")?.GetComponent<ClipPlayer>() is { Clip: not null } door)
            door.Play();
        AudioManager.instance.Play2DAudio("recruit_hero_coming");
        UIManager.instance.ShowPanel<PnlRecruitHeroLogic>(UIPanelID.RecruitHeroShow)?.SetData(hid);
        _heroShowTimerId = Timers.SetTimeOut(
            kHeroEnterTime,
            () =>
            {
                _heroShowTimerId = 0;
                ReleaseHeroGos();
                GFunc.FireEvent(EventDefines.RecruitShowHeroFigure);
            }
        );
    }

    void PlayCamera(string clip)
    {
        lastCameraClip = clip;
        if (_cameraPlayer.IsAlive() && _cameraPlayer.GetClip(clip) is not null)
            _cameraPlayer.Play(clip);
    }

    void OnRecruitFinish()
    {
        ReleaseCardGos();
        ReleaseHeroGos();
        UIManager.instance.ShowPanel<PnlRecruitLogic>(UIPanelID.Recruit);
        _recruitResult = null;
        PlayCamera(kCameraOut);
    }

    // ---- clearing and release ---------------------------------------------------------------------------------------

    void ReleaseCardGos()
    {
        _queneShowHid.Clear();
        _listCardOpen.Clear();
        _pendingOpen.Clear();
        ReleaseDicFrameEffectGo();
        _coOpenTenCard?.Stop();
        _coOpenTenCard = null;
        Timers.RemoveTimer(ref _fapaiTimerId);
        Timers.RemoveTimer(ref _openFinishTimerId);
        UIManager.instance.ClosePanel(UIPanelID.RecruitOpen);
        foreach (var card in _cards)
            if (card.IsAlive())
                card.GetComponent<ClipPlayer>()?.Stop();
        _cards.Clear();
        if (_goCard is { } go)
            AppContext.instance.resLoader.DespawnObject(go, 0);
        _goCard = null;
    }

    void ReleaseDicFrameEffectGo()
    {
        foreach (var effect in _dicFrameEffectGo.Values)
            AppContext.instance.resLoader.DespawnObject(effect, 0);
        _dicFrameEffectGo.Clear();
    }

    void ReleaseHeroGos()
    {
        Timers.RemoveTimer(ref _heroShowTimerId);
        if (_lightEffect is { } light)
            DeleteObject(light.fullID);
        _lightEffect = null;
        if (_character is { } hero)
            DeleteObject(hero.fullID);
        _character = null;
    }

    static void CloseScenePnls()
    {
        var ui = UIManager.instance;
        foreach (
            var id in (ReadOnlySpan<UIPanelID>)
                [
                    UIPanelID.Recruit,
                    UIPanelID.RecruitPreview,
                    UIPanelID.RecruitLogs,
                    UIPanelID.RecruitProbability,
                    UIPanelID.Instruction,
                    UIPanelID.RecruitHeroShow,
                    UIPanelID.RecruitFinish,
                    UIPanelID.RecruitOpen,
                ]
        )
            ui.ClosePanel(id);
    }

    public override void Release()
    {
        GFunc.RemoveListener(EventDefines.ShowExhibitionCards, ref _showExhibitionCardsListener);
        GFunc.RemoveListener(EventDefines.RecruitResult, ref _recruitResultListener);
        GFunc.RemoveListener(EventDefines.RecruitOpenTenCard, ref _openTenCardListener);
        GFunc.RemoveListener(EventDefines.RecruitHeroShowFinish, ref _heroShowFinishListener);
        GFunc.RemoveListener(EventDefines.RecruitFinish, ref _recruitFinishListener);
        GFunc.RemoveListener(EventDefines.ServerTips, ref _serverTipsListener);
        Timers.RemoveTimer(ref _drawTimeoutId);
        CloseScenePnls();
        ReleaseCardGos();
        ReleaseHeroGos();
        LetFrameEffectsGo();
        if (_cameraPlayer.IsAlive())
            Node.Destroy(_cameraPlayer);
        _cameraPlayer = null;
        Node.Destroy(_showcase);
        Node.Destroy(_door);
        _showcase = null;
        _door = null;
        base.Release();
    }
}
