/*
 * Puts the hero, the cart with its driver and the enemy rider on the escort road and moves them as
 * the run goes on. Init shows the run panel, places the actors and subscribes to the escort
 * events; from then on the handlers replace, move or remove actors. Escort data's senceMove is
 * shared with the scene, which scrolls the land while it is true, and the scene's enemyMove
 * decides whether a new rider approaches. Release drops the listeners and the running move but
 * leaves the actors, which GameOver removes.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Physics;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>The child names of the horse cart's model that its mount driver looks for.</summary>
public static class HorseCarLinks
{
    public const string kHorse1 = "horse1";
    public const string kHorse2 = "horse2";
    public const string kCar = "horseCar";
    public const string kActor = "actorPoint";
}

/// <summary>
/// The three actors of the escort's road: the hero in front on a horse, the driver on the horse cart and the enemy
/// rider. It follows the escort's events: a beaten rider leaves, a new one rides in, another hero takes the front, the
/// last pass sends the convoy off, a lost run clears the road.
/// </summary>
public sealed class EscortManager
{
    public const uint kHorseId = 300101;
    public const string kDriveState = "drive";
    const float kEnemyMoveSeconds = 2.5f;
    /// <summary>
    /// Shorter than the hero's pass, because LastPass ends on the hero's arrival and the cart is to
    /// be there by then.
    /// </summary>
    const float kCarPassSeconds = 1.5f;
    const float kHeroPassSeconds = 2;
    const float kTurnSeconds = 0.2f;
    /// <summary>
    /// With the size below, the box spans 0 to 2 in height from the rider's root, so it stands on
    /// the ground rather than half under it.
    /// </summary>
    static readonly Vector3 s_colliderCentre = new(0, 1, 0);
    static readonly Vector3 s_colliderSize = new(1, 2, 2);

    Character? _heroCharacter;
    Character? _enemyCharacter;
    Character? _carriageCharacter;
    uint _resEscortWinListener;
    uint _resCutoverHeroListener;
    uint _resEscortLastPass;
    uint _resEscortFailure;
    uint _resEscortNewEnemy;
    /// <summary>
    /// The one shared move, held so that a later move or the release can kill it. The cart's last
    /// ride does not go through it.
    /// </summary>
    Tween? _escortTweener;

    public Character? heroCharacter => Alive(_heroCharacter);
    public Character? enemyCharacter => Alive(_enemyCharacter);
    public Character? carriageCharacter => Alive(_carriageCharacter);

    /// <summary>
    /// A field can still hold a character that was released elsewhere; reading through this turns
    /// it into null.
    /// </summary>
    static Character? Alive(Character? c) => c is { isReleased: false } ? c : null;

    static EscortData Data => AppContext.instance.dataMgr.GetData<EscortData>();

    static EscortScene? Scene => AppContext.instance.sceneMgr.GetCurScene() as EscortScene;

    static PnlEscortSceneLogic? RunPanel => UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);

    /// <summary>A point of the road from the configuration, in whole units.</summary>
    public static Vector3 Point(string column)
    {
        var cell = AppContext.instance.configMgr.LoadConfig(EscortData.kInfoConfig)?.Item(1, column);
        // The cell must hold at least three whole numbers, taken as x, y and z; a missing row or a
        // shorter cell gives the origin.
        return cell is int[] { Length: >= 3 } v ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
    }

    static int ConfigInt(string column) =>
        AppContext.instance.configMgr.LoadConfig(EscortData.kInfoConfig)?.Item(1, column) is int v ? v : 0;

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    public void Init()
    {
        var data = Data;
        UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        // A lost run gets no actors and no listeners: the mask is lifted, the land stops and later
        // events do not reach this manager.
        if (data.isFailure)
        {
            RunPanel?.CloseMask();
            data.senceMove = false;
            return;
        }
        // On a fresh manager the hero does not exist yet, so this LastPass returns at once; the
        // ride really starts from Play, after the driver has loaded. An ended run gets no enemy.
        if (data.isEnd)
            LastPass();
        else
            AddEnemyModel();
        InitEscortListner();
        AddHeroModel();
        AddCarriageModel();
    }

    void InitEscortListner()
    {
        _resEscortWinListener = GFunc.AddEvtListener(EventDefines.EscortFightWin, _ => DestoryEnemy());
        _resCutoverHeroListener = GFunc.AddEvtListener(EventDefines.EscortCutover, _ => CutoverHeroModel());
        _resEscortLastPass = GFunc.AddEvtListener(EventDefines.EscortLastPass, _ => LastPass());
        _resEscortFailure = GFunc.AddEvtListener(EventDefines.EscortFailure, _ => GameOver());
        _resEscortNewEnemy = GFunc.AddEvtListener(
            EventDefines.EscortNewEnemy,
            _ =>
            {
                // Set before the rider is added, since a requested approach turns senceMove on
                // again in EnemyMove.
                Data.SenceMoveToIsSkip();
                AddEnemyModel();
            }
        );
    }

    /// <summary>
    /// Read only when an actor is mounted; later changes of senceMove do not reach an existing
    /// horse by themselves.
    /// </summary>
    MountAnimType RoadAnim => Data.senceMove ? MountAnimType.walk : MountAnimType.ride;

    /// <summary>
    /// Overwrites the hero field without deleting its character, so an earlier hero must be removed
    /// first, as CutoverHeroModel does.
    /// </summary>
    public void AddHeroModel()
    {
        if (Scene is not { } scene)
            return;
        var hero = scene.AddChar<Character>((uint)Data.GetNowHeroModel(), Point("normalPoint_ourSide"), false);
        hero.SetMount(kHorseId, RoadAnim, MountType.horse);
        hero.SetRotation(Yaw(-90));
        hero.Load(null);
        _heroCharacter = hero;
    }

    /// <summary>
    /// Runs inside SetNowHeroId, after the new id is stored, so AddHeroModel already finds the new
    /// hero's model.
    /// </summary>
    public void CutoverHeroModel()
    {
        if (Scene is null)
            return;
        DestoryModel(_heroCharacter);
        _heroCharacter = null;
        AddHeroModel();
        if (Data.senceMove)
            RunPanel?.OpenMask();
    }

    public void AddCarriageModel()
    {
        if (Scene is not { } scene)
            return;
        var driver = scene.AddChar<Character>((uint)ConfigInt("carMan"), Point("normalPoint_horseCar"), false);
        driver.SetMount((uint)ConfigInt("horseCar"), RoadAnim, MountType.horseCar);
        driver.SetRotation(Yaw(-90));
        _carriageCharacter = driver;
        driver.Load(() =>
        {
            // Loading may finish after the driver was released, for example by GameOver.
            if (Alive(driver) is null)
                return;
            _ = new CoTask(Play(driver), null, nameof(Play), CotaskType.None);
        });
    }

    /// <summary>
    /// Gives up control once before playing the drive state, then checks the driver again because
    /// it may be gone by then.
    /// </summary>
    IEnumerator<object?> Play(Character driver)
    {
        yield return null;
        if (Alive(driver) is null)
            yield break;
        driver.Play(kDriveState, 0);
        if (Data.isEnd)
            LastPass();
    }

    public void AddEnemyModel()
    {
        if (Scene is not { } scene)
            return;
        RunPanel?.UpdateHero();
        var heroId = AppContext
            .instance.configMgr.LoadConfig(EscortData.kInfoEnemyGroup)
            ?.Item(Data.nowEnemtId, "heroID");
        var model = heroId is int cfg ? EscortData.GetHeroModelBuyId(cfg) : 0;
        // The old rider goes before the field is overwritten, so that only one stands on the road.
        DestoryEnemy();
        var enemy = scene.AddChar<Character>((uint)model, Point("newPoint_enemySide"), false);
        enemy.SetMount(kHorseId, MountAnimType.ride, MountType.horse);
        enemy.SetRotation(Yaw(90));
        _enemyCharacter = enemy;
        enemy.Load(() =>
        {
            if (Alive(enemy) is null)
                return;
            // EscortScene.OnTap walks up from the tapped node to this name, and the collider gives
            // the tap something to hit.
            enemy.rootObject.Name = EscortScene.kEnemyName;
            var box = enemy.rootObject.GetOrAddComponent<BoxCollider>();
            box.Center = s_colliderCentre;
            box.Size = s_colliderSize;
        });
        // Without the request the rider stays at its starting point.
        if (scene.enemyMove)
            EnemyMove();
    }

    /// <summary>
    /// Scrolls the land while the rider closes in, then stops it, lifts the mask and clears the
    /// scene's request so that the next rider needs a new one.
    /// </summary>
    public void EnemyMove()
    {
        if (Scene is not { } scene || enemyCharacter is not { } enemy)
            return;
        Data.senceMove = true;
        carriageCharacter?.OpenHouseWalk();
        heroCharacter?.OpenHouseWalk();
        StandMove(
            enemy,
            Point("normalPoint_enemySide"),
            kEnemyMoveSeconds,
            () =>
            {
                // The actors are looked up again here, since the hero may have been exchanged
                // during the approach.
                heroCharacter?.StopHorseAnim();
                carriageCharacter?.StopHorseAnim();
                enemyCharacter?.StopHorseAnim();
                Data.senceMove = false;
                RunPanel?.CloseMask();
                scene.enemyMove = false;
            }
        );
    }

    /// <summary>
    /// Needs a living hero. The land stops and the actors themselves ride off to their win points.
    /// </summary>
    public void LastPass()
    {
        if (Scene is null || heroCharacter is not { } hero)
            return;
        DestoryEnemy();
        Data.senceMove = false;
        if (RunPanel is not { isShow: true })
            UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        carriageCharacter?.DoMove(Point("winPoint_horseCar"), kCarPassSeconds, null);
        StandMove(
            hero,
            Point("winPoint_ourSide"),
            kHeroPassSeconds,
            () =>
            {
                heroCharacter?.StopHorseAnim();
                carriageCharacter?.StopHorseAnim();
                RunPanel?.CloseMask();
            }
        );
    }

    /// <summary>One move at a time: the rider's approach and the hero's last ride share it.</summary>
    public void StandMove(Character character, Vector3 target, float duration, Action? onComplete)
    {
        RemoveEscortTween();
        var root = character.rootObject;
        if (!root.IsAlive())
            return;
        var toTarget = target - root.Position;
        // A target within 0.3 units or 1 degree of the current heading needs no turn.
        if (toTarget.Length() > 0.3f && AngleDegrees(root.Forward, toTarget) > 1f)
            root.TweenLookAt(target, kTurnSeconds);
        _escortTweener = root.TweenMove(target, duration)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                // Cleared before the callback, so that a move started there keeps its own handle.
                _escortTweener = null;
                onComplete?.Invoke();
            });
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float d = a.Length() * b.Length();
        // A zero vector has no direction and counts as 0 degrees. Rounding can push the cosine
        // just past 1, where Acos gives NaN, hence the clamp. Example: (-1,0,0) and (0,0,5) give 0
        // / 5 = 0, which is 90 degrees.
        return d <= 0 ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }

    public void RemoveEscortTween()
    {
        _escortTweener?.Kill();
        _escortTweener = null;
    }

    /// <summary>
    /// Does nothing for a null or released character or outside the escort scene. The caller clears
    /// its own field afterwards.
    /// </summary>
    public void DestoryModel(Character? character)
    {
        if (Scene is not { } scene || Alive(character) is not { } c || c.fullID.Length == 0)
            return;
        c.RemoveTween();
        scene.DeleteObject(c.fullID);
    }

    public void DestoryEnemy()
    {
        DestoryModel(_enemyCharacter);
        _enemyCharacter = null;
    }

    /// <summary>
    /// Can be called repeatedly, as the cleared fields make a second call do nothing.
    /// </summary>
    public void GameOver()
    {
        DestoryModel(_carriageCharacter);
        DestoryModel(_heroCharacter);
        DestoryModel(_enemyCharacter);
        _carriageCharacter = null;
        _heroCharacter = null;
        _enemyCharacter = null;
    }

    public void Release()
    {
        // Stops the move first, as its completion would still write to the escort data and the
        // panel.
        RemoveEscortTween();
        GFunc.RemoveListener(EventDefines.EscortFightWin, ref _resEscortWinListener);
        GFunc.RemoveListener(EventDefines.EscortCutover, ref _resCutoverHeroListener);
        GFunc.RemoveListener(EventDefines.EscortLastPass, ref _resEscortLastPass);
        GFunc.RemoveListener(EventDefines.EscortFailure, ref _resEscortFailure);
        GFunc.RemoveListener(EventDefines.EscortNewEnemy, ref _resEscortNewEnemy);
    }
}
