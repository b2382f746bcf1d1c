/*
 * Draws a short-lived gain prompt and animates it with tweens that share one duration. SetData
 * stores the resource, amount and position, and UpdateView draws from those fields, so data may
 * arrive before or after the view exists. Each UpdateView restarts the animation from the stored
 * position, and the end of the icon's fade closes the panel.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Reward;

/// <summary>
/// A small prompt of one resource gained, an icon and "+amount" at a point of the interface, that rises while it
/// fades out and then closes itself.
/// </summary>
public sealed class PnlPromptRewardLogic : UIBase<PnlPromptRewardView>
{
    public const string kTemplate = "Assets/Res/UI/Common/PnlPromptReward";
    public const float kShowTime = 2.0f;

    /// <summary>How far the prompt rises while it fades: one interface world unit.</summary>
    public const float kRise = 1.0f;

    /// <summary>The starting alpha: above full, so the fade stays opaque through its first half.</summary>
    public const float kStartAlpha = 2.0f;

    string _res = "";
    int _count;
    Vector3 _pos;

    public string res => _res;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnShow(bool show)
    {
        // An empty resource id means SetData has supplied nothing to draw yet.
        if (show && _res.Length > 0)
            UpdateView();
    }

    public void SetData(string res, int count, Vector3 position)
    {
        _res = res ?? "";
        _count = count;
        _pos = position;
        // Without a view the values only wait in the fields, and OnShow draws them later.
        if (hasView)
            UpdateView();
    }

    public void UpdateView()
    {
        var group = view.negoMsg1;
        Tweens.Kill(group);
        group.Position = _pos;
        var image = group.Find("imageIcon")?.GetComponent<Image>();
        var text = group.Find("txtReward")?.GetComponent<Text>();
        if (image is not null)
        {
            // A fade left from an earlier call would otherwise run on, and its completion would
            // close the prompt before the new one ends.
            Tweens.Kill(image);
            var path =
                AppContext.instance.configMgr.LoadConfig(ItemData.kBaseResTable)?.Item(_res, "img") as string ?? "";
            LoadAssetAsync<Sprite>(
                path,
                sprite =>
                {
                    // The sprite may arrive after the prompt has closed, when the image no longer
                    // exists.
                    if (image.IsAlive())
                        image.Sprite = sprite;
                }
            );
            image.Color = image.Color with { A = kStartAlpha };
        }
        if (text is not null)
        {
            Tweens.Kill(text);
            text.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", _count);
            text.Color = text.Color with { A = kStartAlpha };
            // Alpha falls linearly from 2 to 0 over 2 seconds: 1 after one second, 0.5 after 1.5.
            Tweens.ToAlpha(() => text.Color, c => text.Color = c, 0, kShowTime, text).SetEase(Ease.Linear);
        }
        // The target is measured from _pos, not the current height, so repeated calls don't add
        // up.
        Tweens
            .To(
                () => group.Position.Y,
                y => group.Position = group.Position with { Y = y },
                _pos.Y + UIWorldUnit.ToCanvas(kRise),
                kShowTime,
                group
            )
            .SetEase(Ease.Linear);
        if (image is not null)
            Tweens
                .ToAlpha(() => image.Color, c => image.Color = c, 0, kShowTime, image)
                .SetEase(Ease.Linear)
                .OnComplete(Close);
    }
}
