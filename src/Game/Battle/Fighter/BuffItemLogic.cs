using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Battle;

/// <summary>
/// A state's icon rising with an up or down arrow, blue when the change favours the player's side and red when it
/// favours the opponent; or the rage icon with the signed change.
/// </summary>
public sealed class BuffItemLogic : UIBase<BuffItemView>
{
    public const string kTemplate = "Assets/Res/UI/Fighter/BuffItem";
    readonly Color _addColor = new(0.31f, 0.79f, 1, 1);
    readonly Color _subColor = new(1, 0.16f, 0.19f, 1);

    // What showing a change alters on the instance, as the template made it: it goes back to the pool so.
    (
        bool Num,
        bool Arrow,
        bool Up,
        bool Down,
        Color UpColor,
        Color DownColor,
        Color IconColor,
        Sprite? Icon,
        string Text
    )? _made;

    public BuffItemLogic() => _useTemplatePool = true;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    void KeepMade()
    {
        if (_made is not null)
            return;
        var v = view;
        _made = (
            v.num?.NodeOrNull?.ActiveSelf ?? false,
            v.arrow?.ActiveSelf ?? false,
            v.upArrow?.NodeOrNull?.ActiveSelf ?? false,
            v.downArrow?.NodeOrNull?.ActiveSelf ?? false,
            v.upArrow?.Color ?? default,
            v.downArrow?.Color ?? default,
            v.icon?.Color ?? default,
            v.icon?.Sprite,
            v.num?.Value ?? ""
        );
    }

    /// <summary>A state's change: the arrow by its kind, the colour by whom it favours.</summary>
    public void SetEffect(bool isLeft, bool isAdd, string path)
    {
        if (!hasView)
            return;
        KeepMade();
        var v = view;
        v.num?.NodeOrNull?.SetActive(false);
        v.arrow?.SetActive(true);
        v.upArrow?.NodeOrNull?.SetActive(isAdd);
        v.downArrow?.NodeOrNull?.SetActive(!isAdd);
        var color = isAdd == isLeft ? _addColor : _subColor;
        if (v.upArrow is { } up)
            up.Color = color;
        if (v.downArrow is { } down)
            down.Color = color;
        if (v.icon is { } icon)
            icon.Color = color;
        LoadIcon(path);
    }

    /// <summary>A rage change beside the rage icon.</summary>
    public void SetAnger(string path, int num)
    {
        if (!hasView)
            return;
        KeepMade();
        var v = view;
        v.arrow?.SetActive(false);
        if (v.num is { } text)
        {
            text.NodeOrNull?.SetActive(true);
            text.Value = BloodNumber.Format(num);
        }
        LoadIcon(path);
    }

    void LoadIcon(string path)
    {
        if (path.Length == 0)
            return;
        // The element rises again for later changes: a held icon answers at once, and one still to be read that
        // answers after the element has been taken up for another change is dropped.
        int ask = ++_iconAsks;
        if (loader.TryTakeHeld(path, out Sprite? held))
        {
            ShowIcon(held);
            return;
        }
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (ask == _iconAsks)
                    ShowIcon(sprite);
            }
        );
    }

    int _iconAsks;

    void ShowIcon(Sprite? sprite)
    {
        if (sprite is not null && hasView)
            view.icon.Sprite = sprite;
    }

    /// <summary>The instance goes back as the template made it; its view stays, keeping only the template's nodes.</summary>
    public override void Release()
    {
        if (mod?.GetComponent<BuffItemView>() is { } v)
        {
            if (_made is { } made)
            {
                v.num?.NodeOrNull?.SetActive(made.Num);
                v.arrow?.SetActive(made.Arrow);
                v.upArrow?.NodeOrNull?.SetActive(made.Up);
                v.downArrow?.NodeOrNull?.SetActive(made.Down);
                if (v.upArrow is { } up)
                    up.Color = made.UpColor;
                if (v.downArrow is { } down)
                    down.Color = made.DownColor;
                if (v.icon is { } icon)
                    (icon.Color, icon.Sprite) = (made.IconColor, made.Icon);
                if (v.num is { } text)
                    text.Value = made.Text;
            }
        }
        base.Release();
    }
}
