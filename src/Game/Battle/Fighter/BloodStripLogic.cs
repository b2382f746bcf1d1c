using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Game.Battle;

/// <summary>
/// The strip over a combatant: health in its side's colour, rage with a glow when full, camp and grade, and a row of
/// state icons with counts. Values that arrive before the template are kept and shown once it is there.
/// </summary>
public sealed class BloodStripLogic : UIBase<BloodStripView>
{
    public const string kTemplate = "Assets/Res/UI/Fighter/BloodStrip";
    public const string _leftBloodPath = "Assets/Res/Art/Fighter/progressbar_hp01.png";
    public const string _rightBloodPath = "Assets/Res/Art/Fighter/progressbar_hp02.png";
    public const int kRageGlowEffect = 114;
    const int kUILayer = 5;

    float _maxAnger = 1;
    float _maxHp = 1;
    int _camp;
    long _recordedHp = -1;
    int _recordedAnger = -1;
    readonly Dictionary<string, BuffData> _buffs = new(5, StringComparer.Ordinal);
    readonly Color _grayColor = new(1, 1, 1, 0.22f);
    readonly Color _normalColor = new(1, 1, 1, 1);
    readonly List<Graphic> _childGraphics = [];
    Effect? _angerEff;

    /// <summary>An icon on the strip: how many states share it and the slot that shows it (none when the row was full).</summary>
    public sealed class BuffData
    {
        public int _count;
        public Node? _trans;
    }

    public IReadOnlyDictionary<string, BuffData> buffs => _buffs;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The view, and every graphic that is active now, to fade during highlights.</summary>
    public override void InitView()
    {
        base.InitView();
        _childGraphics.Clear();
        _childGraphics.AddRange(mod!.GetComponentsInChildren<Graphic>());
    }

    public override void Release()
    {
        _angerEff?.Release();
        _angerEff = null;
        if (mod?.GetComponent<BloodStripView>() is { } v)
            Node.Destroy(v);
        base.Release();
    }

    /// <summary>The battle display: both bars, the grade number, camp icon and the side's health colour.</summary>
    public void InitData(float maxAnger, float maxHp, int camp, int curAnger, long curHp, bool isLeft, int grade)
    {
        _maxAnger = maxAnger > 0 ? maxAnger : 1;
        _maxHp = maxHp > 0 ? maxHp : 1;
        _camp = camp;
        if (!hasView)
            return;
        var v = view;
        v.negoLv?.SetActive(false);
        if (v.negoLvBattle is { } grades)
        {
            grades.NodeOrNull?.SetActive(true);
            grades.Value = grade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        v.sliderBlood?.NodeOrNull?.SetActive(true);
        v.sliderRage?.NodeOrNull?.SetActive(true);
        LoadSprite(FighterConfig.CampIcon(camp), sprite => OnTexLoaded(sprite));
        LoadSprite(
            isLeft ? _leftBloodPath : _rightBloodPath,
            sprite =>
            {
                if (hasView)
                    view.imgBloodFill.Sprite = sprite;
            }
        );
        var hp = _recordedHp != -1 ? _recordedHp : curHp;
        var anger = _recordedAnger != -1 ? _recordedAnger : curAnger;
        _recordedHp = -1;
        _recordedAnger = -1;
        PrepareFull(v.sliderRage);
        RefreshHp(hp);
        RefreshMp(anger);
    }

    /// <summary>
    /// Lays a bar's fill out once as if full: a bar that starts empty has no fill to draw, and its first rise mid-battle
    /// would make the fill's mesh then.
    /// </summary>
    static void PrepareFull(Slider? bar)
    {
        if (bar?.FillRect?.Node.GetComponent<Image>() is not { } fill)
            return;
        float was = bar.Value;
        bar.Value = bar.MaxValue;
        fill.Prepare();
        bar.Value = was;
    }

    /// <summary>The formation display: the level only.</summary>
    public void InitBuzhenGrade(int grade)
    {
        if (!hasView)
            return;
        var v = view;
        v.negoLv?.SetActive(true);
        if (v.textLv is { } level)
        {
            level.Value = "LV." + grade.ToString(System.Globalization.CultureInfo.InvariantCulture);
            FitLevelPlate(level);
        }
        v.negoLvBattle?.NodeOrNull?.SetActive(false);
        v.sliderBlood?.NodeOrNull?.SetActive(false);
        v.sliderRage?.NodeOrNull?.SetActive(false);
    }

    /// <summary>
    /// The level's plate stays as narrow as "LV." and two digits, so that heroes standing close keep their levels
    /// apart, and widens for a longer level so that it is drawn whole at its smallest size.
    /// </summary>
    void FitLevelPlate(Text level)
    {
        if (view.negoLv?.GetComponent<RectTransform>() is not { } plate)
            return;
        if (level.Node.GetComponent<RectTransform>() is not { } box)
            return;
        float atSmallest = level.PreferredWidth * level.MinSize / MathF.Max(1, level.FontSize);
        float width = MathF.Max(kLevelPlateWidth, MathF.Ceiling(atSmallest - box.SizeDelta.X + 2));
        plate.SizeDelta = new System.Numerics.Vector2(width, plate.SizeDelta.Y);
    }

    /// <summary>The plate's width in the template: room for "LV." and two digits.</summary>
    const float kLevelPlateWidth = 46;

    public void RefreshHp(long hp)
    {
        if (!hasView)
        {
            _recordedHp = hp;
            return;
        }
        view.sliderBlood.Value = hp / _maxHp;
    }

    /// <summary>The rage bar; full rage shows the glow, made on first need, and less hides it.</summary>
    public void RefreshMp(int anger)
    {
        if (!hasView)
        {
            _recordedAnger = anger;
            return;
        }
        view.sliderRage.Value = anger / _maxAnger;
        if (anger >= _maxAnger)
        {
            if (_angerEff is null && FighterConfig.UIEffectPath(kRageGlowEffect) is { } path)
            {
                _angerEff = new Effect(path);
                _angerEff.SetParent(view.negoEff, worldPositionStays: false);
                _angerEff.SetPosition(System.Numerics.Vector3.Zero);
                _angerEff.SetLayer(kUILayer);
                _angerEff.Play(false);
            }
            _angerEff?.Show(true);
        }
        else
            _angerEff?.Show(false);
    }

    public bool rageGlowShown => _angerEff is { } glow && glow.rootObject.ActiveSelf;

    public float hpValue => hasView ? view.sliderBlood.Value : -1;

    public float rageValue => hasView ? view.sliderRage.Value : -1;

    /// <summary>Faded to a fifth while a highlight dims the combatant.</summary>
    public void SetGray(bool isOn)
    {
        if (!hasView)
            return;
        foreach (var graphic in _childGraphics)
            if (graphic.IsAlive())
                graphic.Color = isOn ? _grayColor : _normalColor;
    }

    public bool isGray => _childGraphics.Count > 0 && _childGraphics[0].Color.A < 1;

    /// <summary>
    /// A state icon comes or goes: the newest stands first, states sharing an icon share its slot and count, and the
    /// badge shows the count above one.
    /// </summary>
    public void RefreshState(bool isAdd, string statePath)
    {
        if (string.IsNullOrEmpty(statePath) || !hasView)
            return;
        var row = view.negoBuffList;
        if (isAdd)
        {
            if (_buffs.TryGetValue(statePath, out var shown))
            {
                shown._count++;
                shown._trans?.SetAsFirstSibling();
            }
            else
            {
                var data = new BuffData { _count = 1 };
                _buffs[statePath] = data;
                for (int i = 0; i < row.ChildCount; i++)
                    if (row.GetChild(i) is { ActiveSelf: false } slot)
                    {
                        data._trans = slot;
                        slot.SetActive(true);
                        slot.SetAsFirstSibling();
                        LoadSprite(
                            statePath,
                            sprite =>
                            {
                                if (
                                    _buffs.GetValueOrDefault(statePath) == data
                                    && slot.GetComponent<Image>() is { } icon
                                )
                                    icon.Sprite = sprite;
                            }
                        );
                        break;
                    }
            }
        }
        else
        {
            if (!_buffs.TryGetValue(statePath, out var shown))
                return;
            if (shown._count <= 1)
            {
                if (shown._trans is { } slot)
                {
                    slot.SetAsLastSibling();
                    slot.SetActive(false);
                }
                _buffs.Remove(statePath);
            }
            else
                shown._count--;
        }
        if (_buffs.TryGetValue(statePath, out var entry) && entry._trans is { } node && node.ChildCount > 0)
        {
            var badge = node.GetChild(0)!;
            badge.SetActive(entry._count > 1);
            if (entry._count > 1 && badge.GetComponentInChildren<Text>() is { } count)
                count.Value = entry._count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OnTexLoaded(Sprite? sprite)
    {
        if (hasView && sprite is not null)
            view.imgCamp.Sprite = sprite;
    }

    void LoadSprite(string path, Action<Sprite> onLoaded)
    {
        if (path.Length == 0)
            return;
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (sprite is not null && hasView)
                    onLoaded(sprite);
            }
        );
    }
}
