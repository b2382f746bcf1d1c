/*
 * Checks DepthOnlyStage.MayChangeDepth, which takes the text of a fragment stage and the names
 * defined for a variant. The theory feeds it short made-up stages, the last test the body of the
 * real lit shader. Both work on text alone and need no GL context. True is the cautious answer, so
 * conditions that cannot be read must give true.
 */
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Whether a depth-only pass may drop its fragment stage: only where no live line discards or writes depth.</summary>
public sealed class DepthOnlyStageTests
{
    /// <summary>
    /// Shared by all cases and not to be changed by them. WIND is left out on purpose, so that it
    /// stands for an undefined name.
    /// </summary>
    static readonly Dictionary<string, string> s_variant = new(StringComparer.Ordinal)
    {
        ["FRAGMENT"] = "1",
        ["PASS"] = "1",
        ["_ALPHATEST_ON"] = "1",
    };

    /// <summary>
    /// Each case is judged with PASS as 1 and WIND undefined. In the one with PASS == 0, PASS == 1
    /// and an else, the middle branch is live and empty, so both discards are dead and the answer
    /// is false.
    /// </summary>
    [Theory]
    [InlineData("void main() { o_Color = vec4(1.0); }", false)]
    [InlineData("void main() { if (a < 0.5) discard; }", true)]
    [InlineData("void main() { gl_FragDepth = 0.5; }", true)]
    [InlineData("// discard when see-through\nvoid main() { }", false)]
    [InlineData("/* discard\n gl_FragDepth */ void main() { }", false)]
    [InlineData("#ifdef _ALPHATEST_ON\ndiscard;\n#endif", true)]
    [InlineData("#ifdef WIND\ndiscard;\n#endif", false)]
    [InlineData("#ifndef _ALPHATEST_ON\ndiscard;\n#endif", false)]
    [InlineData("#ifdef WIND\n#else\ndiscard;\n#endif", true)]
    [InlineData("#ifdef _ALPHATEST_ON\n#else\ndiscard;\n#endif", false)]
    [InlineData("#if defined(WIND) || defined(_ALPHATEST_ON)\ndiscard;\n#endif", true)]
    [InlineData("#if defined(WIND) && defined(_ALPHATEST_ON)\ndiscard;\n#endif", false)]
    [InlineData("#if !defined WIND && (PASS == 1)\ndiscard;\n#endif", true)]
    [InlineData("#if PASS == 0\ndiscard;\n#elif PASS == 1\n#else\ndiscard;\n#endif", false)]
    [InlineData("#if PASS == 0\n#elif PASS >= 1\ndiscard;\n#endif", true)]
    [InlineData("#ifdef WIND\n#ifdef _ALPHATEST_ON\ndiscard;\n#endif\n#endif", false)]
    [InlineData("#define CUT 1\n#if CUT\ndiscard;\n#endif", true)]
    [InlineData("#define CUT 1\n#undef CUT\n#ifdef CUT\ndiscard;\n#endif", false)]
    // What it cannot read keeps both branches.
    [InlineData("#if SOME_FUNCTION(2)\ndiscard;\n#endif", true)]
    [InlineData("#ifdef WIND\n#define CUT\n#endif\n#ifdef CUT\ndiscard;\n#endif", false)]
    [InlineData("#if SOME_FUNCTION(2)\n#define CUT\n#endif\n#ifdef CUT\ndiscard;\n#endif", true)]
    public void A_stage_may_change_depth_only_where_a_live_line_discards_or_writes_it(string stage, bool may) =>
        Assert.Equal(may, DepthOnlyStage.MayChangeDepth(stage, s_variant));

    [Fact]
    public void The_engine_shaders_cut_out_only_with_the_alpha_test_on()
    {
        var lit = ShaderLibrary.Info(ShaderLibrary.Get(ShaderLibrary.Lit)).FragmentBody;
        Assert.True(DepthOnlyStage.MayChangeDepth(lit, s_variant));
        // A copy, since removing the name from the shared dictionary would change the answers of
        // the theory's cases. Only this name differs between the two asserts, so it alone accounts
        // for the change.
        var plain = new Dictionary<string, string>(s_variant);
        plain.Remove("_ALPHATEST_ON");
        Assert.False(DepthOnlyStage.MayChangeDepth(lit, plain));
    }
}
