using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>The kinds of reward that fly to the currency bar; the names are the rows of the resource table.</summary>
public enum CollectionType
{
    food = 1,
    gold = 2,
    diamond = 3,
    people = 4,
    exp = 5,
    vipexp = 6,
    Building = 7,
}

/// <summary>
/// Starts the flights of collected resources into the currency bar, and of a new building's picture into the main
/// screen: bursts of the target's own icon that travel along an eased path. More collected, more icons.
/// </summary>
public sealed class FlyRewardMgr : Singleton<FlyRewardMgr>
{
    public const string kCommonTable = "Assets/Config/Common/common.asset";
    public const string kBaseResTable = "Assets/Config/Reward/BaseRes.asset";
    public const string kBuildingEffect = "Assets/Res/Effects/Main/ui_resource/ui_resource_02";
    public const float kBuildingParticleSize = 2.2f;

    readonly List<FlyReward> _flyRewards = [];
    string _resPath = "";
    int[]? _resAmount;
    int _curNum;

    /// <summary>The flights under way, in start order.</summary>
    public IReadOnlyList<FlyReward> flyRewards => _flyRewards;

    /// <summary>The particle count of the latest resource flight.</summary>
    public int curNum => _curNum;

    /// <summary>
    /// Flies <paramref name="num"/> units of a resource from a point of the interface plane to its icon; the action
    /// runs when the flight has landed. Without a place to land the flight is skipped and the action runs at once.
    /// </summary>
    public static void FlyReward(CollectionType type, int num, Vector3 startPos, Action? action) =>
        instance.StartFlyReward(type, num, startPos, action);

    void StartFlyReward(CollectionType type, int num, Vector3 startPos, Action? action)
    {
        var config = AppContext.instance.configMgr;
        _resPath = config.LoadConfig(kCommonTable)?.Item("fly_path", "name") as string ?? "";
        _resAmount = config.LoadConfig(kBaseResTable)?.Item(type.ToString(), "amout") as int[];
        if (_resAmount is not { Length: > 0 } thresholds)
            return;
        _curNum = ParticleCount(thresholds, num);
        FlyResourcesAudio(type, _curNum);
        var target = GetCollectionTrans(type);
        if (target is null)
        {
            // Nowhere to land (the bar is not open): nothing flies, but the collection still completes.
            action?.Invoke();
            return;
        }
        var flight = new FlyReward();
        _flyRewards.Add(flight);
        flight.Fly(type, _curNum, startPos, _resPath, target, f => Complete(f, action));
    }

    /// <summary>
    /// The number of icons for an amount: the count of thresholds it reaches (thresholds ascending), at least one so
    /// that every collection shows.
    /// </summary>
    public static int ParticleCount(IReadOnlyList<int> thresholds, int num)
    {
        for (int i = thresholds.Count - 1; i >= 0; i--)
            if (thresholds[i] <= num)
                return i + 1;
        return 1;
    }

    /// <summary>One large picture of a new building flying into the main screen.</summary>
    public void Fly(CollectionType type, Vector3 startPos, Action? action)
    {
        _resPath = kBuildingEffect;
        FlyResourcesAudio(type, 1);
        var target = GetCollectionTrans(type);
        if (target is null)
        {
            action?.Invoke();
            return;
        }
        var flight = new FlyReward();
        _flyRewards.Add(flight);
        flight.FlyBuild(
            type,
            1,
            startPos,
            _resPath,
            target,
            1,
            kBuildingParticleSize,
            kBuildingParticleSize,
            f => Complete(f, action)
        );
    }

    void Complete(FlyReward flight, Action? action)
    {
        _flyRewards.Remove(flight);
        action?.Invoke();
    }

    /// <summary>Where a kind of reward lands: the bar's icons while the bar exists, the main screen's spot for buildings.</summary>
    public RectTransform? GetCollectionTrans(CollectionType type)
    {
        var ui = UIManager.instance;
        switch (type)
        {
            case CollectionType.food:
            case CollectionType.gold:
            case CollectionType.diamond:
                var bar = ui.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency)?.currencyView;
                return type switch
                {
                    CollectionType.food => bar?.rtPicFood,
                    CollectionType.gold => bar?.rtPicGold,
                    _ => bar?.rtPicDiamond,
                };
            case CollectionType.Building:
                return ui.GetPanel<PnlMainLogic>(UIPanelID.Main)
                    ?.mainView?.imgNull?.NodeOrNull?.GetComponent<RectTransform>();
            default:
                return null;
        }
    }

    /// <summary>The collection sound of food and gold, one for each icon count ("ui_collect_food02").</summary>
    public void FlyResourcesAudio(CollectionType type, int count)
    {
        if (CollectionAudio(type, count) is { } name)
            AudioManager.instance.Play2DAudio(name);
    }

    public static string? CollectionAudio(CollectionType type, int count) =>
        type switch
        {
            CollectionType.food => "ui_collect_food"
                + count.ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
            CollectionType.gold => "ui_collect_cash"
                + count.ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
}

/// <summary>
/// One flight: a few effect objects, spawned 0.1 s apart, each bursting with copies of the target's icon and moving
/// to the target in 1.2 s; the flight is over when the last of them lands.
/// </summary>
public sealed class FlyReward
{
    public const float kFlyTime = 1.2f;
    public const float kSpawnInterval = 0.1f;
    public const float kScaleToTarget = 0.9f;

    CollectionType _type;
    int _num;
    int _particleCount = 3;
    string _resPath = "";
    RectTransform? rectTrans;
    Vector3 _endPos;
    Texture? _tex;
    Vector3 _startPos;
    readonly List<Node> _effectObjs = [];
    int _loadedIndex;
    Curve? _curve;
    bool _isFlyBuild;
    float _startX;
    float _startY;
    Action<FlyReward>? _onComplete;
    CoTask? _spawnTask;

    public CollectionType type => _type;

    /// <summary>Icons emitted by each effect object.</summary>
    public int num => _num;

    /// <summary>Effect objects of the flight.</summary>
    public int particleCount => _particleCount;

    /// <summary>The effect objects loaded so far, in load order.</summary>
    public IReadOnlyList<Node> effectObjs => _effectObjs;

    public Vector3 endPos => _endPos;

    public void Fly(
        CollectionType type,
        int num,
        Vector3 startPos,
        string resPath,
        RectTransform? target,
        Action<FlyReward>? onComplete
    )
    {
        _effectObjs.Clear();
        _loadedIndex = 0;
        _type = type;
        _num = num;
        _startPos = startPos;
        _resPath = resPath;
        _onComplete = onComplete;
        rectTrans = target;
        _endPos = target?.NodeOrNull?.Position ?? startPos;
        _tex = target?.NodeOrNull?.GetComponent<Image>()?.Sprite?.Texture;
        _spawnTask = new CoTask(SpawnEffects(), null, nameof(FlyReward));
    }

    public void FlyBuild(
        CollectionType type,
        int num,
        Vector3 startPos,
        string resPath,
        RectTransform? target,
        int particleCount,
        float startX,
        float startY,
        Action<FlyReward>? onComplete
    )
    {
        _particleCount = particleCount;
        _isFlyBuild = true;
        _startX = startX;
        _startY = startY;
        Fly(type, num, startPos, resPath, target, onComplete);
    }

    IEnumerator<object?> SpawnEffects()
    {
        for (int i = 0; i < _particleCount; i++)
        {
            ObjectBase.loader.SpawnObjectAsync(_resPath, effect => effect is not null && OnResLoaded(effect), false);
            yield return Wait.Seconds(kSpawnInterval);
        }
    }

    /// <summary>Places one loaded effect object at the start, sizes it to the target, bursts its icons and sends it off.</summary>
    public bool OnResLoaded(Node effect)
    {
        if (UIManager.instance.GetNormalUIRoot() is { } root)
            effect.SetParent(root, worldPositionStays: false);
        effect.Position = _startPos;
        // A start taken from a screen point may lie off the interface plane; the burst flies in it.
        effect.LocalPosition = effect.LocalPosition with
        {
            Z = 0,
        };
        var size = rectTrans?.Size ?? Vector2.One;
        var scale = AppConst.rootScale;
        effect.LocalScale = new Vector3(scale.X * size.X, scale.Y * size.Y, 1) * kScaleToTarget;
        if (effect.GetComponentInChildren<ParticleSystem>(true) is { } particles)
        {
            var settings = particles.Settings;
            settings.MaxParticles = _num * _particleCount;
            // A building's start size is given in icons of the template's own size.
            if (_isFlyBuild)
                settings.StartSize = new MinMaxFloat(_startX * (effect.GetComponent<FlyParticles>()?.Size ?? 1f));
            particles.Settings = settings;
            particles.Texture = _tex;
            if (particles.Material is { } material)
                material.MainTexture = _tex;
            particles.Emit(_num);
        }
        _curve = effect.GetComponentInChildren<CurveSample>(true)?._curve;
        _effectObjs.Add(effect);
        StartFly(_loadedIndex);
        _loadedIndex++;
        return true;
    }

    /// <summary>Moves effect object <paramref name="index"/> to the target in 1.2 s along the effect's curve.</summary>
    public void StartFly(int index)
    {
        var effect = _effectObjs[index];
        var move = effect.TweenMove(_endPos, kFlyTime);
        if (_curve is { } curve)
            move.SetEase(curve);
        move.OnComplete(() =>
        {
            ObjectBase.loader.DespawnObject(effect);
            if (index + 1 != _particleCount)
                return;
            _onComplete?.Invoke(this);
            if (_type is CollectionType.food or CollectionType.gold or CollectionType.diamond)
                AudioManager.instance.Play2DAudio("ui_common_num");
        });
    }
}
