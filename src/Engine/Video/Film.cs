using System.Globalization;

namespace Dustwell.Engine.Video;

/// <summary>One shot of a film: a still shown for a while, slowly pushed in from one zoom to another.</summary>
public sealed record FilmShot(float Seconds, string Picture, float ZoomFrom, float ZoomTo);

/// <summary>
/// The game's own film format: a text file of shots, one a line, after the header line "film 1":
/// <c>shot SECONDS PICTURE [zoom FROM TO]</c>. Blank lines and lines starting with "#" are notes. Each shot fades in
/// from black and out to black; the film ends when the last shot has run.
/// </summary>
public sealed class Film
{
    public const string kHeader = "film 1";

    /// <summary>Seconds of a shot's fade in from black and out to black.</summary>
    public const float kFadeSeconds = 0.5f;

    public Film(IReadOnlyList<FilmShot> shots)
    {
        Shots = shots;
        foreach (var shot in shots)
            Length += shot.Seconds;
    }

    public IReadOnlyList<FilmShot> Shots { get; }

    /// <summary>Seconds from the start to the end of the last shot.</summary>
    public float Length { get; }

    /// <summary>Reads a film; a line it cannot read is an error naming the line.</summary>
    public static Film Parse(string text)
    {
        var shots = new List<FilmShot>();
        bool header = false;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (!header)
            {
                if (line != kHeader)
                    throw new FormatException($"line {i + 1}: a film starts with \"{kHeader}\"");
                header = true;
                continue;
            }
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            bool zoomed = words.Length == 6 && words[3] == "zoom";
            if (words[0] != "shot" || !(words.Length == 3 || zoomed))
                throw new FormatException($"line {i + 1}: expected \"shot SECONDS PICTURE [zoom FROM TO]\"");
            float seconds = Number(words[1], i);
            if (seconds <= 0)
                throw new FormatException($"line {i + 1}: a shot lasts more than 0 seconds");
            float from = zoomed ? Number(words[4], i) : 1,
                to = zoomed ? Number(words[5], i) : 1;
            if (from < 1 || to < 1)
                throw new FormatException($"line {i + 1}: a zoom is 1 or more");
            shots.Add(new FilmShot(seconds, words[2], from, to));
        }
        if (!header)
            throw new FormatException($"a film starts with \"{kHeader}\"");
        return new Film(shots);
    }

    static float Number(string word, int line) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"line {line + 1}: \"{word}\" is not a number");

    /// <summary>The shot running at a time (the last one past the end), and the seconds into it.</summary>
    public (int Index, float Into) ShotAt(float time)
    {
        float start = 0;
        for (int i = 0; i < Shots.Count; i++)
        {
            if (time < start + Shots[i].Seconds || i == Shots.Count - 1)
                return (i, time - start);
            start += Shots[i].Seconds;
        }
        return (-1, 0);
    }
}
