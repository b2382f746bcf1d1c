using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Playback;

/// <summary>
/// What the result panels of a watched battle draw alike: who won, with the outcome's banners and its effect, and
/// each side's heroes from the recording. Each showing makes its own effect: one played once releases itself, so a
/// kept one would be gone by the next showing.
/// </summary>
sealed class BattleOutcome
{
    const string kUiEffectTable = "Assets/Config/Common/uiEffect.asset";
    const int kWinEffectRow = 104;
    const int kLoseEffectRow = 105;

    Effect? _effect;

    /// <summary>The outcome effect of this showing, if one was made.</summary>
    public Effect? effect => _effect;

    /// <summary>
    /// Shows the victory or the defeat banner of <paramref name="win"/> with its effect under
    /// <paramref name="effectParent"/>, and over each side its own mark of whether the left side won.
    /// </summary>
    public void Show(bool win, bool leftWon, Node winBg, Node leftWin, Node loseBg, Node leftLose, Node effectParent)
    {
        winBg.SetActive(win);
        leftWin.SetActive(leftWon);
        loseBg.SetActive(!win);
        leftLose.SetActive(!leftWon);
        Release();
        if (
            AppContext.instance.configMgr.LoadConfig(kUiEffectTable)?.Item(win ? kWinEffectRow : kLoseEffectRow, "path")
            is string { Length: > 0 } path
        )
            _effect = UIUtil.CreateUIEffect(effectParent, path, 1);
    }

    /// <summary>The left side's heroes (side 1) into the first row, the others into the second.</summary>
    public static void FillHeroes(
        Action<string, Action<Sprite?>> load,
        List<fight.fighter> fighters,
        Node leftRow,
        Node rightRow
    )
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        heroes.UpdateHeroHeadRow(load, leftRow, [.. fighters.Where(f => f.side == 1)], f => (f.hid, f.grade, f.star));
        heroes.UpdateHeroHeadRow(load, rightRow, [.. fighters.Where(f => f.side != 1)], f => (f.hid, f.grade, f.star));
    }

    public void Release()
    {
        if (_effect is { isReleased: false } e)
            e.Release();
        _effect = null;
    }
}
