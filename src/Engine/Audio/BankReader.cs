/*
 * Turns the bytes of one bank into a BankContent in a single forward pass: header, buses, events,
 * then the path index, after which no byte may remain. The nested Reader is the cursor for that
 * pass; its typed reads go through Bytes, which checks the length and advances, so fields must be
 * read in exactly the order BankWriter.Write emits them. Path, name and event rules are
 * BankWriter's own checks, called from here. ReadName runs only the header step.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dustwell.Engine.Audio;

/// <summary>
/// Reads bank files written by <see cref="BankWriter"/>. Bank bytes come from downloaded packages, so every count
/// and length is checked against what is left before it is used; a malformed bank raises InvalidDataException.
/// </summary>
public static class BankReader
{
    /// <summary>
    /// The second argument makes malformed bytes throw; otherwise they would decode to U+FFFD, and
    /// two different byte strings could become the same path.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    public static BankContent Read(ReadOnlySpan<byte> data)
    {
        var reader = new Reader(data);
        var name = ReadHeader(ref reader);
        var buses = new List<string>();
        for (int i = 0, count = reader.U16(); i < count; i++)
        {
            var bus = reader.String();
            if (!BankWriter.IsValidBusPath(bus) || bus == BankWriter.kBusPrefix)
                throw new InvalidDataException($"bank '{name}': bad bus path '{bus}'");
            // 'bus:/sfx/steps' is accepted only once 'bus:/sfx' is in the list; a top-level bus
            // has the bare prefix as its parent and needs no entry.
            var parent = BankWriter.ParentBus(bus);
            if (parent != BankWriter.kBusPrefix && !buses.Contains(parent))
                throw new InvalidDataException($"bank '{name}': bus '{bus}' comes before its parent");
            buses.Add(bus);
        }
        var events = new List<BankEvent>();
        for (int i = 0, count = reader.U16(); i < count; i++)
        {
            var path = reader.String();
            var busPath = reader.String();
            // Any byte casts to the enum, so unknown bits survive until CheckEvent refuses them
            // below.
            var flags = (EventFlags)reader.U8();
            var channels = reader.U8();
            reader.U16();
            var minDistance = reader.F32();
            var maxDistance = reader.F32();
            var frames = reader.U32();
            if (channels is not (1 or 2))
                throw new InvalidDataException($"bank '{name}': event '{path}' has {channels} channels");
            // Widened to long before multiplying: 2147483647 frames of stereo would overflow an
            // int and could slip past the length check.
            var byteCount = (long)frames * channels * 2;
            var pcm = reader.Bytes(byteCount, path);
            // Bytes has just shown that twice this many bytes exist, so the int product cannot
            // overflow and the allocation is bounded by the input's size.
            var samples = new short[frames * channels];
            for (var s = 0; s < samples.Length; s++)
                samples[s] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(s * 2)..]);
            var ev = new BankEvent(path, busPath, flags, minDistance, maxDistance, channels, samples);
            var error = BankWriter.CheckEvent(ev, name);
            if (error is not null)
                throw new InvalidDataException($"bank '{name}': {error}");
            if (events.Exists(e => e.Path == path))
                throw new InvalidDataException($"bank '{name}': event '{path}' appears twice");
            events.Add(ev);
        }
        var index = new List<BankPathEntry>();
        var entries = reader.U32();
        // Arguments are evaluated left to right, so the path is read before the bank, as written.
        // The list grows entry by entry, so a huge count in a short file runs out of bytes instead
        // of reserving memory.
        for (var i = 0u; i < entries; i++)
            index.Add(new BankPathEntry(reader.String(), reader.String()));
        if (reader.Remaining != 0)
            throw new InvalidDataException($"bank '{name}': {reader.Remaining} bytes after the end");
        return new BankContent(name, buses, events, index);
    }

    /// <summary>The bank's name, read from its header alone.</summary>
    public static string ReadName(ReadOnlySpan<byte> data)
    {
        // A leading part of the bank that reaches the end of the name is enough here, and faults
        // in the body go unnoticed.
        var reader = new Reader(data);
        return ReadHeader(ref reader);
    }

    /// <summary>
    /// Leaves the reader at the bus count. It is passed by ref because Reader is a struct: a copy
    /// would advance and leave the caller's offset at zero.
    /// </summary>
    private static string ReadHeader(ref Reader reader)
    {
        if (!reader.Bytes(4, "header").SequenceEqual(BankWriter.kMagic))
            throw new InvalidDataException("not a bank: bad magic");
        var version = reader.U16();
        if (version != BankWriter.kVersion)
            throw new InvalidDataException($"bank version {version} is not {BankWriter.kVersion}");
        reader.U16();
        var rate = reader.U32();
        // The mixer steps one stored frame per output frame without resampling, so another rate
        // would play at the wrong pitch.
        if (rate != AudioFormat.kSampleRate)
            throw new InvalidDataException($"bank sample rate {rate} is not {AudioFormat.kSampleRate}");
        var name = reader.String();
        if (!BankWriter.IsValidBankName(name))
            throw new InvalidDataException($"bad bank name '{name}'");
        return name;
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _offset;

        public readonly int Remaining => _data.Length - _offset;

        /// <summary>
        /// Returns a slice of the input, not a copy. Once the count is known to fit in Remaining,
        /// the casts to int lose nothing; zero gives an empty span.
        /// </summary>
        public ReadOnlySpan<byte> Bytes(long count, string what)
        {
            if (count < 0 || count > Remaining)
                throw new InvalidDataException($"bank truncated in {what}: {count} bytes wanted, {Remaining} left");
            var slice = _data.Slice(_offset, (int)count);
            _offset += (int)count;
            return slice;
        }

        public byte U8() => Bytes(1, "a byte")[0];

        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2, "a 16-bit count"));

        /// <summary>
        /// Values above 2147483647 are refused rather than turned negative by the cast.
        /// </summary>
        public int U32()
        {
            var value = BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4, "a 32-bit count"));
            return value > int.MaxValue
                ? throw new InvalidDataException($"bank count {value} is out of range")
                : (int)value;
        }

        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4, "a float"));

        /// <summary>
        /// The 16-bit length counts bytes, not characters. A decoding failure is rethrown so that
        /// it surfaces as InvalidDataException like the other format errors.
        /// </summary>
        public string String()
        {
            var length = U16();
            var bytes = Bytes(length, "a string");
            try
            {
                return s_strictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException error)
            {
                throw new InvalidDataException("bank string is not UTF-8", error);
            }
        }
    }
}
