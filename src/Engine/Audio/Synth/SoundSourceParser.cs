/*
 * Turns the text of a sound parameter file into a SoundSource, or throws an AudioSourceException
 * at the first fault met. Parse walks the lines once, keeping the current section, patch, layer
 * and track as its state; a "key: value" line goes to the setter for its section, and the setters
 * convert values through helpers such as Number, Points and Step. Rules that need the whole file,
 * such as a track's patch being defined, wait until the last line is read. A Failure carries the
 * file and line into the helpers, so they can report a fault without tracking the position
 * themselves.
 */
using System.Globalization;

namespace Dustwell.Engine.Audio.Synth;

/// <summary>
/// Reads sound parameter files: "key: value" lines, '#' comments (at a line start or after a space), and the
/// sections [layer], [patch NAME] and [track]. Every fault is told with its file and line.
/// </summary>
public static class SoundSourceParser
{
    /// <summary>
    /// Keys above the first section set the sound itself. No section line leads back there, so they
    /// must come first. A key given twice in the same place overwrites the earlier value, except
    /// 'notes', which adds steps.
    /// </summary>
    public static SoundSource Parse(string text, string fileName)
    {
        var source = new SoundSource(fileName);
        var section = Section.Sound;
        // A [layer] joins the patch opened last, even after a [track]; until a [patch NAME]
        // appears it joins source.Main.
        SoundPatch patch = source.Main;
        SoundLayer? layer = null;
        SoundTrack? track = null;
        var lineNumber = 0;
        var loopLine = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // The comment is cut before trimming, so the spaces in front of it go too, as does the
            // '\r' of a CRLF file. A line left empty is skipped but still counted.
            var line = StripComment(raw).Trim();
            if (line.Length == 0)
                continue;
            var error = new Failure(fileName, lineNumber);
            if (line[0] == '[')
            {
                // This also refuses a lone '[', so the slice below has two characters or more to
                // work on. "[]" passes, yields no words and ends in the default case.
                if (line[^1] != ']')
                    throw error.At("a section line ends with ']'");
                var words = line[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                switch (words)
                {
                    case ["layer"]:
                        section = Section.Layer;
                        layer = new SoundLayer { Line = lineNumber };
                        patch.Layers.Add(layer);
                        break;
                    // The name is a single word: "[patch big drum]" splits into three words and
                    // falls to the default case.
                    case ["patch", var name]:
                        if (source.Patches.ContainsKey(name))
                            throw error.At($"patch '{name}' is defined twice");
                        patch = new SoundPatch(name, lineNumber);
                        source.Patches.Add(name, patch);
                        section = Section.Patch;
                        break;
                    case ["track"]:
                    // A second word is accepted but not stored; messages find a track by its line.
                    case ["track", _]:
                        track = new SoundTrack(lineNumber);
                        source.Tracks.Add(track);
                        section = Section.Track;
                        break;
                    default:
                        throw error.At($"unknown section '{line}'; use [layer], [patch NAME] or [track]");
                }
                continue;
            }
            var colon = line.IndexOf(':');
            // The first colon splits the line, so "notes: C4:0.6 E4" keeps "C4:0.6 E4" as its
            // value. An index of 0 means the key is empty.
            if (colon <= 0)
                throw error.At("expected 'key: value'");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (value.Length == 0)
                throw error.At($"'{key}' has no value");
            switch (section)
            {
                case Section.Sound:
                    if (key == "loop")
                        loopLine = lineNumber;
                    if (key == "bus")
                        source.BusLine = lineNumber;
                    SetSoundKey(source, key, value, error);
                    break;
                case Section.Layer:
                    // The layer is set whenever the section becomes Layer, so it is not null here;
                    // the same holds for the track below.
                    SetLayerKey(layer!, key, value, error);
                    break;
                // A patch has no keys of its own, so a [layer] must open before the first key.
                case Section.Patch:
                    throw error.At($"'{key}' belongs in a [layer] of the patch");
                case Section.Track:
                    SetTrackKey(track!, key, value, error);
                    break;
            }
        }
        var end = new Failure(fileName, 1);
        // Lines are counted from 1, so a BusLine of 0 means that no 'bus' line was read.
        if (source.BusLine == 0)
            throw end.At("the sound names no 'bus'");
        if (source.Tracks.Count == 0)
        {
            if (source.Main.Layers.Count == 0)
                throw end.At("the sound has no [layer] and no [track]");
            // Without tracks there is no note to supply a frequency, so a ratio such as "note*2"
            // would have nothing to multiply.
            foreach (var l in source.Main.Layers)
                if (l.PitchFollowsNote)
                    throw new Failure(fileName, l.Line).At(
                        "a layer outside a patch plays no note; give its pitch in Hz"
                    );
            // Number lets no 'length' below 0.01 through, so this catches a loop whose length was
            // never given.
            if (source.Loop && source.Length <= 0)
                throw new Failure(fileName, loopLine).At("a loop without tracks needs a 'length'");
        }
        else
        {
            // Tracks look up their patches by name in source.Patches, so layers left in
            // source.Main could not be reached by any of them.
            if (source.Main.Layers.Count > 0)
                throw new Failure(fileName, source.Main.Layers[0].Line).At(
                    "with tracks, layers belong to a [patch NAME]"
                );
            CheckTracks(source);
        }
        return source;
    }

    /// <summary>
    /// Runs after the last line, so a track may stand above the patch it names. The caller must
    /// make sure there is at least one track, because Max throws on an empty list.
    /// </summary>
    private static void CheckTracks(SoundSource source)
    {
        var longest = source.Tracks.Max(t => t.Steps.Count);
        foreach (var track in source.Tracks)
        {
            var error = new Failure(source.FileName, track.Line);
            if (track.Patch.Length == 0)
                throw error.At("the track names no 'patch'");
            if (!source.Patches.TryGetValue(track.Patch, out var patch))
                throw error.At($"unknown patch '{track.Patch}'");
            if (patch.Layers.Count == 0)
                throw new Failure(source.FileName, patch.Line).At($"patch '{patch.Name}' has no [layer]");
            // Must come before the remainder below, which would divide by zero for a track without
            // steps.
            if (track.Steps.Count == 0)
                throw error.At("the track has no 'notes'");
            // With a longest track of 16 steps, one of 4 fits four times (16 % 4 = 0), while one
            // of 6 leaves 4 over and is refused.
            if (longest % track.Steps.Count != 0)
                throw error.At($"{track.Steps.Count} steps do not repeat evenly into the longest track's {longest}");
            // Step stores 'x' as frequency 0, which no named note can have, as NoteFrequency gives
            // a positive result. Rests are empty arrays and do not count as hits.
            var hasHit = track.Steps.Any(step => step.Any(note => note.Frequency == 0f));
            if (hasHit && patch.Layers.Any(l => l.PitchFollowsNote))
                throw error.At($"'x' plays no note, but patch '{patch.Name}' follows the note");
        }
    }

    private static void SetSoundKey(SoundSource source, string key, string value, Failure error)
    {
        switch (key)
        {
            case "bus":
                if (!BankWriter.IsValidBusPath(value))
                    throw error.At($"bad bus path '{value}'");
                source.BusPath = value;
                break;
            case "loop":
                source.Loop = Bool(value, error);
                break;
            case "3d":
                source.Is3D = Bool(value, error);
                break;
            case "snapshot":
                source.IsSnapshot = Bool(value, error);
                break;
            case "min_distance":
                source.MinDistance = Number(value, error, 0.01f, 10000f);
                break;
            case "max_distance":
                source.MaxDistance = Number(value, error, 0.01f, 10000f);
                if (source.MaxDistance < source.MinDistance)
                    throw error.At("max_distance is below min_distance");
                break;
            case "length":
                source.Length = Number(value, error, 0.01f, 120f);
                break;
            case "peak":
                source.Peak = Number(value, error, 0.01f, 0.99f);
                break;
            case "tempo":
                source.Tempo = Number(value, error, 20f, 400f);
                break;
            case "steps_per_beat":
                // The cast drops a fraction after the range check, so 4.7 becomes 4; 'seed' is
                // treated the same way.
                source.StepsPerBeat = (int)Number(value, error, 1f, 16f);
                break;
            case "swing":
                source.Swing = Number(value, error, 0f, 0.5f);
                break;
            case "reverb":
                source.Reverb = Number(value, error, 0f, 1f);
                break;
            case "room":
                source.Room = Number(value, error, 0f, 1f);
                break;
            case "damping":
                source.Damping = Number(value, error, 0f, 1f);
                break;
            case "seed":
                source.Seed = (int)Number(value, error, 0f, 1e6f);
                break;
            default:
                throw error.At($"unknown sound key '{key}'");
        }
    }

    private static void SetLayerKey(SoundLayer layer, string key, string value, Failure error)
    {
        switch (key)
        {
            case "wave":
                layer.Wave = value switch
                {
                    "sine" => Wave.Sine,
                    "triangle" => Wave.Triangle,
                    "saw" => Wave.Saw,
                    "square" => Wave.Square,
                    "noise" => Wave.Noise,
                    "pluck" => Wave.Pluck,
                    _ => throw error.At($"unknown wave '{value}'; sine, triangle, saw, square, noise or pluck"),
                };
                break;
            // Points and flag come from one call because the flag decides how the points are read:
            // as Hz or as ratios of the note.
            case "pitch":
                (layer.Pitch, layer.PitchFollowsNote) = PitchPoints(value, error);
                break;
            case "pitch_time":
                layer.PitchTime = Number(value, error, 0f, 60f);
                break;
            case "detune":
                layer.Detune = Number(value, error, -1200f, 1200f);
                break;
            case "vibrato":
                var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2)
                    throw error.At("vibrato is 'RATE_HZ DEPTH_SEMITONES'");
                layer.VibratoRate = Number(parts[0], error, 0f, 40f);
                layer.VibratoDepth = Number(parts[1], error, 0f, 12f);
                break;
            case "start":
                layer.Start = Number(value, error, 0f, 60f);
                break;
            case "length":
                layer.Length = Number(value, error, 0f, 60f);
                break;
            case "attack":
                layer.Attack = Number(value, error, 0f, 30f);
                break;
            case "decay":
                layer.Decay = Number(value, error, 0.001f, 30f);
                break;
            case "sustain":
                layer.Sustain = Number(value, error, 0f, 1f);
                break;
            case "release":
                layer.Release = Number(value, error, 0.001f, 30f);
                break;
            case "gain":
                layer.Gain = Number(value, error, 0f, 4f);
                break;
            case "pan":
                layer.Pan = Number(value, error, -1f, 1f);
                break;
            case "filter":
                layer.Filter = value switch
                {
                    "none" => FilterKind.None,
                    "lowpass" => FilterKind.Lowpass,
                    "highpass" => FilterKind.Highpass,
                    "bandpass" => FilterKind.Bandpass,
                    _ => throw error.At($"unknown filter '{value}'; none, lowpass, highpass or bandpass"),
                };
                break;
            case "cutoff":
                // "8000 > 400" becomes [8000, 400]; a single number gives an array of one.
                layer.Cutoff = Points(value, error, 20f, 20000f);
                break;
            case "cutoff_time":
                layer.CutoffTime = Number(value, error, 0f, 60f);
                break;
            case "resonance":
                layer.Resonance = Number(value, error, 0.3f, 20f);
                break;
            case "ring":
                layer.Ring = Number(value, error, 0.01f, 30f);
                break;
            case "brightness":
                layer.Brightness = Number(value, error, 0f, 1f);
                break;
            default:
                throw error.At($"unknown layer key '{key}'");
        }
    }

    private static void SetTrackKey(SoundTrack track, string key, string value, Failure error)
    {
        switch (key)
        {
            case "patch":
                // Only the name is kept here; CheckTracks finds out whether such a patch exists.
                track.Patch = value;
                break;
            case "notes":
                // Several 'notes' lines in one track continue each other. A '|' standing alone is
                // a visual divider and adds no step, so "C4 . | E4 ." is four steps.
                foreach (var token in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (token != "|")
                        track.Steps.Add(Step(token, error));
                break;
            case "gain":
                track.Gain = Number(value, error, 0f, 4f);
                break;
            case "pan":
                track.Pan = Number(value, error, -1f, 1f);
                break;
            case "gate":
                track.Gate = Number(value, error, 0.05f, 64f);
                break;
            default:
                throw error.At($"unknown track key '{key}'");
        }
    }

    /// <summary>
    /// A step: '.' rests, 'x' hits, a note such as 'F#3', or a chord 'G3+B3+D4'; ':0.6' sets its loudness.
    /// </summary>
    internal static SoundNote[] Step(string token, Failure error)
    {
        // A rest is an empty array rather than a missing entry, so it still takes up its place in
        // the track.
        if (token == ".")
            return [];
        var velocity = 1f;
        var colon = token.IndexOf(':');
        if (colon >= 0)
        {
            // One loudness serves the whole chord: "G3+B3+D4:0.6" gives three notes at 0.6. In
            // "G3:0.6+B3" the text after the colon is "0.6+B3", which is refused as a number.
            velocity = Number(token[(colon + 1)..], error, 0f, 2f);
            token = token[..colon];
        }
        var names = token.Split('+');
        var notes = new SoundNote[names.Length];
        // An empty name, as after the plus in "G3+", is refused by NoteFrequency.
        for (var i = 0; i < names.Length; i++)
            notes[i] = new SoundNote(names[i] == "x" ? 0f : NoteFrequency(names[i], error), velocity);
        return notes;
    }

    /// <summary>Equal temperament from A4 = 440 Hz; 'C4' is middle C.</summary>
    internal static float NoteFrequency(string name, Failure error)
    {
        // Two characters are the least a note can have, a letter and an octave; the check also
        // makes rest[0] below valid.
        if (name.Length < 2)
            throw error.At($"bad note '{name}'");
        // Only the letter may be in either case. A flat is a lower-case 'b' in second place, so
        // "bb3" is B flat 3 and "b3" is plain B 3.
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw error.At($"bad note '{name}'"),
        };
        var rest = name.AsSpan(1);
        if (rest[0] == '#')
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b')
        {
            semitone--;
            rest = rest[1..];
        }
        // A name without an octave, such as "C#", leaves nothing to parse and fails here. A sign
        // is parsed, but a negative octave fails the range test.
        if (
            !int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave)
            || octave is < 0 or > 9
        )
            throw error.At($"bad note '{name}'");
        // C4 gives 12 * 5 + 0 = 60 and A4 gives 69. An accidental may cross the octave: "Cb4" has
        // semitone -1 and gives 59, the same as "B3".
        var midi = 12 * (octave + 1) + semitone;
        // The divisor must be a float, or whole-number division would lose the semitones. For C4
        // the exponent is -9 / 12 = -0.75, which gives about 261.6 Hz.
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// "880 &gt; 220" gives [880, 220] in Hz with the flag false; "note*2 &gt; note" gives the
    /// ratios [2, 1] with the flag true.
    /// </summary>
    private static (float[] Points, bool FollowsNote) PitchPoints(string value, Failure error)
    {
        var parts = value.Split('>', StringSplitOptions.TrimEntries);
        // The first point settles the kind, and the others must agree with it, since one flag
        // covers the whole array.
        var followsNote = parts[0].StartsWith("note", StringComparison.Ordinal);
        var points = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.StartsWith("note", StringComparison.Ordinal) != followsNote)
                throw error.At("pitch points are all in Hz or all 'note' ratios");
            if (!followsNote)
                points[i] = Number(part, error, 1f, 20000f);
            else if (part == "note")
                points[i] = 1f;
            else if (part.StartsWith("note*", StringComparison.Ordinal))
                points[i] = Number(part[5..], error, 0.01f, 32f);
            else
                throw error.At($"bad pitch '{part}'; 'note' or 'note*RATIO'");
        }
        return (points, followsNote);
    }

    private static float[] Points(string value, Failure error, float min, float max) =>
        [.. value.Split('>', StringSplitOptions.TrimEntries).Select(p => Number(p, error, min, max))];

    /// <summary>
    /// Parses with the invariant culture, so "0.5" reads alike on every machine and "0,5" is
    /// refused. Both bounds are inclusive.
    /// </summary>
    private static float Number(string text, Failure error, float min, float max)
    {
        // The parser accepts "NaN" and "Infinity" as floats. NaN would also slip through the range
        // test, as its comparisons are false, so finiteness is checked first.
        if (
            !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !float.IsFinite(value)
        )
            throw error.At($"'{text}' is not a number");
        if (value < min || value > max)
            throw error.At(string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
        return value;
    }

    /// <summary>
    /// The words are matched exactly, so "Yes" is refused.
    /// </summary>
    private static bool Bool(string text, Failure error) =>
        text switch
        {
            "yes" or "true" => true,
            "no" or "false" => false,
            _ => throw error.At($"'{text}' is not yes or no"),
        };

    /// <summary>
    /// A '#' inside a word is kept, so that sharps survive: "notes: F#3 A3 # lead" is cut before "#
    /// lead" only.
    /// </summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        return line;
    }

    /// <summary>
    /// Decides which setter receives the next key; parsing begins in Sound.
    /// </summary>
    private enum Section
    {
        Sound,
        Layer,
        Patch,
        Track,
    }

    /// <summary>
    /// At returns the exception and leaves the throw to the caller, so it can be used in the arms
    /// of a switch expression and the compiler sees that the path ends.
    /// </summary>
    internal readonly record struct Failure(string File, int Line)
    {
        public AudioSourceException At(string reason) => new(File, Line, reason);
    }
}
