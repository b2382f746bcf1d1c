using System.Globalization;
using System.Runtime.CompilerServices;

namespace Dustwell.Engine.UI;

/// <summary>
/// Writes an interpolated text for <see cref="Text.Write"/> into a scratch buffer of the writing thread (the
/// interface's own, made once), with the invariant culture, boxing no number: the label then copies what was written.
/// </summary>
[InterpolatedStringHandler]
public ref struct TextCharsHandler
{
    [ThreadStatic]
    static char[]? t_scratch;

    static char[] s_scratch => t_scratch ??= new char[256];

    int _length;

    public TextCharsHandler(int literalLength, int formattedCount, Text text)
    {
        _ = formattedCount;
        _ = text;
        _length = 0;
        Ensure(literalLength + 16);
    }

    /// <summary>What has been written so far.</summary>
    public readonly ReadOnlySpan<char> Written => s_scratch.AsSpan(0, _length);

    readonly void Ensure(int more)
    {
        if (_length + more > s_scratch.Length)
        {
            var grown = s_scratch;
            Array.Resize(ref grown, Math.Max(_length + more, grown.Length * 2));
            t_scratch = grown;
        }
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Ensure(value.Length);
        value.CopyTo(s_scratch.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // Compiled optimised from the first call: unoptimised code would box the value for the interface test below.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            // A value type is formatted through its own method, without a box.
            while (
                !((ISpanFormattable)value).TryFormat(
                    s_scratch.AsSpan(_length),
                    out written,
                    format,
                    CultureInfo.InvariantCulture
                )
            )
                Ensure(Math.Max(32, s_scratch.Length));
            _length += written;
            return;
        }
        var text = value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString();
        AppendFormatted(text.AsSpan());
    }
}
