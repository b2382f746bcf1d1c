using System.Globalization;

namespace Dustwell.Game.Scene;

/// <summary>
/// The full id of a world object, by which the whole client finds it: one letter for its kind, then the numeric id
/// in at least six decimal digits ("b000005"); ids wider than six digits are written in full, never cut.
/// </summary>
public static class ObjectType
{
    /// <summary>
    /// The letter follows the type argument, not the object's run-time class: "c" for a character and everything
    /// derived from it, "b" for exactly a building, "e" for exactly an effect, "n" for exactly a world-map stage,
    /// "o" for anything else.
    /// </summary>
    public static string GetFullID<T>(uint id)
    {
        Span<char> text = stackalloc char[kMaxLength];
        return new string(WriteFullID<T>(id, text));
    }

    /// <summary>The longest full id: a letter and the ten digits of the largest id.</summary>
    public const int kMaxLength = 11;

    /// <summary>Writes the full id into <paramref name="text"/> (<see cref="kMaxLength"/> long) and answers the part written.</summary>
    public static ReadOnlySpan<char> WriteFullID<T>(uint id, Span<char> text)
    {
        text[0] = Letter<T>.Value;
        id.TryFormat(text[1..], out int written, "D6", CultureInfo.InvariantCulture);
        return text[..(written + 1)];
    }

    // The letter of each type, worked out once: a type's name is read from a cache that the runtime may let go
    // between collections and make again, so asking for it at every lookup made garbage now and then.
    static class Letter<T>
    {
        public static readonly char Value = LetterOf(typeof(T));
    }

    static char LetterOf(Type t) =>
        typeof(Character).IsAssignableFrom(t) ? 'c'
        // Buildings and stages belong to the town and the world map; they are told apart by their class names.
        : t.Name == "Building" ? 'b'
        : t == typeof(Effect) ? 'e'
        : t.Name == "Stage" ? 'n'
        : 'o';
}
