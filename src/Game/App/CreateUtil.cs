using Dustwell.Game.Scene;

namespace Dustwell.Game.App;

/// <summary>Effects made by their row in the effect table.</summary>
public static class CreateUtil
{
    public const string kEffectTable = "Assets/Config/Common/effect.asset";

    /// <summary>A new effect of the row's "path", not yet loaded or shown; none when the table has no such row.</summary>
    public static Effect? CreateEffectWithID(int id) =>
        AppContext.instance.configMgr.LoadConfig(kEffectTable)?.Item(id, "path") is string path
            ? new Effect(path)
            : null;
}
