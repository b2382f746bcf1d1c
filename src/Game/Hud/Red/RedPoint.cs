using Dustwell.Engine.Core;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Hud;

/// <summary>
/// One red dot on an interface element. It is placed before its picture has loaded, so the load keeps the position
/// the dot was given instead of the template's own.
/// </summary>
public sealed class RedPoint : ObjectBase
{
    public const string kTemplate = "Assets/Res/UI/Common/negoRedPoint";

    public RedPoint(uint id)
        : base(id, isUI: true)
    {
        _useTemplatePool = true;
        _typeName = "RedPoint";
        _templatePath = kTemplate;
    }

    /// <summary>The visibility last set through the manager; false until it is first set.</summary>
    public bool redPointIsShow { get; set; }

    protected override void OnLoaded(Node instance)
    {
        var kept = GetPosition(worldPosition: false);
        base.OnLoaded(instance);
        SetPosition(kept);
    }
}
