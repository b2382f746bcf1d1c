using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>Shows one element while the toggle on the same node is on and another while it is off.</summary>
public sealed class UITogControl : Component
{
    Toggle? _toggle;

    /// <summary>Shown while the toggle is on.</summary>
    public Node? onGo { get; set; }

    /// <summary>Shown while the toggle is off.</summary>
    public Node? offGo { get; set; }

    Toggle? toggle => _toggle ??= GetComponent<Toggle>();

    protected override void OnEnable()
    {
        if (toggle is null)
            return;
        toggle.OnValueChanged.AddListener(Apply);
        Apply(toggle.IsOn);
    }

    protected override void OnDisable() => toggle?.OnValueChanged.RemoveListener(Apply);

    void Apply(bool isOn)
    {
        UITabsControl.ShowSwitchGo(onGo, isOn);
        UITabsControl.ShowSwitchGo(offGo, !isOn);
    }
}
