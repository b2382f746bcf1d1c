/*
 * Checks MaterialProperties as a store of values keyed by shader property, where a name and the id
 * Shader.PropertyToID gives for it reach the same entry. One test warms the store with a first set
 * of each value, measures the bytes that repeated sets allocate, then reads the last values back.
 * The other fills a store, runs an ordered table of sets against it and compares Version before
 * and after each one.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Shader values kept unboxed: setting them every frame makes no garbage, and each kind reads back as set.</summary>
public sealed class ShaderValueTests
{
    [Fact]
    public void Values_read_back_by_kind_and_warm_sets_allocate_nothing()
    {
        var values = new MaterialProperties();
        int tint = Shader.PropertyToID("_Tint");
        Assert.Equal(tint, Shader.PropertyToID("_Tint"));
        Assert.Equal("_Tint", Shader.PropertyName(tint));
        var array = new Vector4[8];
        // Called directly and never made into a delegate, so its captured variables add no garbage
        // to the count.
        void Set(int i)
        {
            values.SetFloat("_Amount", i);
            values.SetVector(tint, new Vector4(i));
            values.SetColor("_Color", new Color(1, 0.5f, 0, 1));
            values.SetMatrix("_Pose", Matrix4x4.CreateTranslation(i, 0, 0));
            values.SetVectorArray("_Each", array);
        }
        // The first set of each name may allocate its entry, so it has to come before the byte
        // count is read.
        Set(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Set(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The loop ends at i = 99, so 99 shows that the last set won.
        Assert.Equal(99, values.GetFloat("_Amount"));
        Assert.Equal(new Vector4(99), values.GetVector("_Tint"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), values.GetColor("_Color"));
        Assert.Same(array, values.GetVectorArray("_Each"));
        // TryGet is not told the kind. It runs after the bytes are compared, so what it allocates
        // does not count.
        Assert.True(values.TryGet("_Pose", out var pose));
        Assert.Equal(Matrix4x4.CreateTranslation(99, 0, 0), pose);
        Assert.True(values.TryGet("_Amount", out var amount));
        Assert.Equal(99f, amount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Shader.PropertyName(int.MaxValue));
    }

    /// <summary>
    /// A number set again as it stands keeps the version, which what is kept from the values (an unchanged picture,
    /// values sent to a program) goes by; any other bits, a new kind, an array or a texture set again move it.
    /// </summary>
    [Fact]
    public void Only_a_set_that_changes_what_is_held_moves_the_version()
    {
        var values = new MaterialProperties();
        var array = new Vector4[2];
        var texture = new Texture(1, 1, new byte[4], "dot");
        values.SetFloat("_Amount", 0.5f);
        values.SetColor("_Tint", new Color(1, 0.5f, 0, 1));
        values.SetMatrix("_Pose", Matrix4x4.CreateTranslation(1, 2, 3));
        // The table sets this same array and the same texture again, so a moved version there
        // cannot come from a new reference.
        values.SetVectorArray("_Each", array);
        values.SetTexture("_MainTex", texture);
        foreach (
            var (set, moves) in new (Action Set, bool Moves)[]
            {
                (() => values.SetFloat("_Amount", 0.5f), false),
                (() => values.SetColor("_Tint", new Color(1, 0.5f, 0, 1)), false),
                (() => values.SetMatrix("_Pose", Matrix4x4.CreateTranslation(1, 2, 3)), false),
                (() => values.SetFloat("_Amount", 0.25f), true),
                (() => values.SetFloat("_Zero", 0f), true),
                (() => values.SetFloat("_Zero", -0f), true),
                (() => values.SetFloat("_Nan", float.NaN), true),
                (() => values.SetFloat("_Nan", float.NaN), false),
                (() => values.SetVector("_Tint", new Vector4(1, 0.5f, 0, 1)), true),
                (() => values.SetVectorArray("_Each", array), true),
                (() => values.SetTexture("_MainTex", texture), true),
            }
        )
        {
            // Read afresh for each row, as rows build on earlier ones: 0f adds _Zero, then -0f
            // changes only its sign bit, and the second NaN repeats the first one's bits though
            // NaN != NaN.
            int before = values.Version;
            set();
            Assert.Equal(moves, values.Version != before);
        }
        Assert.Equal(-0f, values.GetFloat("_Zero"));
        // 0f and -0f compare equal, so only the sign shows that the second set was stored.
        Assert.True(float.IsNegative(values.GetFloat("_Zero")));
    }
}
