using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// An interface effect over the whole battle for a while: the flash of a special, the dust of a bombardment. Each
/// shown effect replaces the one before and starts its own closing timer; the first to run out closes the panel.
/// </summary>
public sealed class PnlScreenEffectLogic : UIBase<PnlScreenEffectView>
{
    public const string kTemplate = "Assets/Res/UI/Common/PnlScreenEffect";

    string _path = "";
    ScreenEffectData? _data;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Tips, UIShowMode.Normal);

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            Refresh();
    }

    public void SetData(string path, ScreenEffectData data)
    {
        _path = path;
        _data = data;
        if (hasView)
            Refresh();
    }

    void Refresh()
    {
        if (string.IsNullOrEmpty(_path) || !hasView || _data is not { } data)
            return;
        SpawnObjectAsync(
            _path,
            instance =>
            {
                if (isReleased || !hasView)
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                var anchor = view.negoEffect;
                SetTimeOut(data._actionTime, Close);
                if (anchor.ChildCount > 0)
                    AppContext.instance.resLoader.DespawnObject(anchor.GetChild(0));
                if (anchor.GetComponent<RectTransform>() is { } rect)
                    rect.Pivot = new Vector2(
                        (int)data._pivotHorizontalType * 0.5f,
                        (int)data._pivotVerticalType * 0.5f
                    );
                instance.SetParent(anchor, worldPositionStays: false);
                instance.LocalPosition = data._offsetPos;
                instance.LocalScale = data._scale;
            },
            cache: true
        );
    }
}
