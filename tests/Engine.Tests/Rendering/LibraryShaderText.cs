using System.Text.RegularExpressions;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>A library shader's text with every include written out, for tests that draw an edited copy of it.</summary>
static class LibraryShaderText
{
    public static string Inlined(string file)
    {
        static string Inline(string text) =>
            Regex.Replace(
                text,
                "^#include \"(.+)\"$",
                m => Inline(ShaderLibrary.File(m.Groups[1].Value)!.Replace("\r", "")),
                RegexOptions.Multiline
            );
        return Inline(ShaderLibrary.File(file)!.Replace("\r", ""));
    }
}
