using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>The boss of a stage fight announced for 2.5 s: the boss hero's name and animated figure, then it closes.</summary>
public sealed class PnlBossLogic : UIBase<PnlBossView>
{
    public const string kTemplate = "Assets/Res/UI/BigMap/PnlBoss";
    public const string kHeroTable = "Assets/Config/Hero/hero.asset";
    public const float kShowTime = 2.5f;
    const float kFigureScale = 0.7f;

    int _cfgId = -1;
    Node? _figure;
    uint _closeTimer;

    public int cfgId => _cfgId;

    public Node? figure => _figure.IsAlive() ? _figure : null;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public void SetCfgId(int cfgId)
    {
        _cfgId = cfgId;
        Refresh();
    }

    public void Refresh()
    {
        if (!hasView || _cfgId == -1)
            return;
        var row = AppContext.instance.configMgr.LoadConfig(kHeroTable)?.Item(_cfgId);
        view.textName.Value = Localization.instance.GetValue(row?.GetValueOrDefault("nameKey") as string ?? "");
        if (row?.GetValueOrDefault("show_path") is not string show || show.Length == 0 || figure is not null)
            return;
        int shown = _cfgId;
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, show),
            instance =>
            {
                // A figure that arrives after the panel was hidden, or for another boss, goes straight back.
                if (!hasView || _cfgId != shown || figure is not null)
                {
                    loader.DespawnObject(instance);
                    return;
                }
                var holder = view.negoFigure;
                _figure = instance;
                instance.SetParent(holder, worldPositionStays: false);
                instance.LocalScale = new System.Numerics.Vector3(kFigureScale);
                instance.SetActive(true);
            }
        );
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            Refresh();
            // One timer a showing: a later showing is not closed by an earlier one's timer.
            RemoveTimer(ref _closeTimer);
            _closeTimer = SetTimeOut(kShowTime, Close);
            return;
        }
        RemoveTimer(ref _closeTimer);
        _cfgId = -1;
        if (_figure.IsAlive())
            loader.DespawnObject(_figure);
        _figure = null;
    }
}
