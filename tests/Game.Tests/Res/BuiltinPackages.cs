namespace Dustwell.Game.Tests.Res;

/// <summary>
/// The smallest package set a client starts with: the configuration package with one table and its lists. No
/// built-in version is written: a harness whose data folder is also its built-in folder would see it as newer than
/// the downloads and clear the very packages it ships.
/// </summary>
static class BuiltinPackages
{
    public static void Write(string builtinFolder)
    {
        new PackageFolder()
            .Add("assets/config.assetbundle", ("Assets/Config/Core/Knob.asset", "id\tvalue\nint\tint\n1\t5\n"))
            .WriteTo(Path.Combine(builtinFolder, "assetbundles"));
    }
}
