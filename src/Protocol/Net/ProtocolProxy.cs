using ProtoBuf;
using ProtoBuf.Meta;

namespace Dustwell.Protocol.Net;

/// <summary>A message handler: receives the decoded message and casts it to its class.</summary>
public delegate void RpcClientFunc(object message);

/// <summary>What became of one received payload.</summary>
public enum DispatchStatus
{
    /// <summary>Decoded and handed to its handler.</summary>
    Handled,

    /// <summary>Decoded; no handler is registered for its class, so it was dropped.</summary>
    NoHandler,

    /// <summary>The id has no row in the table; dropped.</summary>
    UnknownId,

    /// <summary>Fewer than the two id bytes.</summary>
    TooShort,

    /// <summary>The body is not a valid encoding of the id's class.</summary>
    Undecodable,
}

/// <summary>The outcome of decoding one payload; <see cref="Error"/> says why a body did not decode.</summary>
public readonly record struct DecodeResult(DispatchStatus Status, short Id, object? Message, string? Error);

/// <summary>
/// Turns message objects into payloads (2-byte big-endian id, then the Protocol Buffers body) and back, and hands
/// each received message to the one handler registered for its class.
/// </summary>
public sealed class ProtocolProxy
{
    private readonly Dictionary<Type, RpcClientFunc> _funcDic = [];

    /// <summary>Registers the handler of a message class; a second handler for the same class is an error.</summary>
    public void RegRpcClientFunc(Type messageType, RpcClientFunc handler)
    {
        if (!RpcIdConfig.TryGetId(messageType, out _))
            throw new ArgumentException($"{messageType.FullName} has no message id", nameof(messageType));
        if (!_funcDic.TryAdd(messageType, handler))
            throw new InvalidOperationException($"{RpcIdConfig.MessageName(messageType)} already has a handler");
    }

    /// <summary>Typed form of <see cref="RegRpcClientFunc(Type, RpcClientFunc)"/>.</summary>
    public void RegRpcClientFunc<T>(Action<T> handler)
        where T : class => RegRpcClientFunc(typeof(T), message => handler((T)message));

    public bool HasHandler(Type messageType) => _funcDic.ContainsKey(messageType);

    /// <summary>
    /// Builds the serialiser's decoder of each class ahead of its first message: the first decode of a class
    /// otherwise reads its members and compiles its decoder there and then, several milliseconds a class, which a
    /// login that brings some thirty classes at once pays in one frame. Safe beside decoding on another thread; a class
    /// whose decoder cannot be built is left to its first real decode, which reports it.
    /// </summary>
    public static void PrepareDecoders(IEnumerable<Type> messageTypes)
    {
        foreach (var type in WithRecords(messageTypes))
            try
            {
                RuntimeTypeModel.Default.Deserialize(type, ReadOnlySpan<byte>.Empty);
            }
            catch (Exception e) when (e is ProtoException or InvalidOperationException)
            {
                // The first real message of the class meets the same fault and reports it as undecodable.
            }
    }

    /// <summary>
    /// The classes and, after each, the record classes its members hold (a hero list's heroes), whose decoders are
    /// built when the first message that holds one is read.
    /// </summary>
    static IEnumerable<Type> WithRecords(IEnumerable<Type> messageTypes)
    {
        var seen = new HashSet<Type>();
        var next = new Stack<Type>();
        foreach (var type in messageTypes)
        {
            next.Push(type);
            while (next.TryPop(out var current))
            {
                if (!seen.Add(current))
                    continue;
                yield return current;
                foreach (var member in current.GetProperties())
                {
                    var held = member.PropertyType;
                    if (held.IsArray)
                        held = held.GetElementType()!;
                    else if (held.IsGenericType)
                        held = held.GetGenericArguments()[^1];
                    if (held.IsDefined(typeof(ProtoContractAttribute), inherit: false))
                        next.Push(held);
                }
            }
        }
    }

    /// <summary>The message as a writing buffer holding id and body, or none when its class has no id.</summary>
    public static ByteBuffer? CreateRpcServerBuffer(object message)
    {
        if (!RpcIdConfig.TryGetId(message.GetType(), out var id))
            return null;
        var buffer = new ByteBuffer();
        buffer.WriteByte((byte)(id >> 8));
        buffer.WriteByte((byte)id);
        buffer.writer!.Flush();
        RuntimeTypeModel.Default.Serialize(buffer.stream, message);
        return buffer;
    }

    /// <summary>The payload of a message (id and body); fails for a class without an id.</summary>
    public static byte[] EncodePayload(object message)
    {
        using var buffer =
            CreateRpcServerBuffer(message)
            ?? throw new ArgumentException($"{message.GetType().FullName} has no message id", nameof(message));
        return buffer.ToBytes();
    }

    /// <summary>
    /// The whole frame of a message, length prefix included. A message whose payload is longer than a frame can
    /// carry is refused with an error instead of being sent with a cut length.
    /// </summary>
    public static byte[] EncodeFrame(object message) => PacketFactory.BuildFrame(EncodePayload(message));

    /// <summary>Only the Protocol Buffers body of a message, without its id.</summary>
    public static byte[] EncodeBody(object message)
    {
        using var stream = new MemoryStream();
        RuntimeTypeModel.Default.Serialize(stream, message);
        return stream.ToArray();
    }

    /// <summary>Decodes a body into a new object of the given message class.</summary>
    public static object DecodeBody(Type messageType, ReadOnlySpan<byte> body) =>
        RuntimeTypeModel.Default.Deserialize(messageType, body);

    public static T DecodeBody<T>(ReadOnlySpan<byte> body)
        where T : class => (T)DecodeBody(typeof(T), body);

    /// <summary>
    /// Reads the id and decodes the body of a payload. Never throws for bad input: a short payload, an unknown id
    /// and a body that does not decode come back as statuses.
    /// </summary>
    public static DecodeResult Decode(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 2)
            return new DecodeResult(DispatchStatus.TooShort, 0, null, $"payload of {payload.Length} bytes has no id");
        var id = (short)((payload[0] << 8) | payload[1]);
        var type = RpcIdConfig.GetType(id);
        if (type == null)
            return new DecodeResult(DispatchStatus.UnknownId, id, null, null);
        var body = payload[2..];
        if (!WireCheck.Fits(type, body))
            return new DecodeResult(
                DispatchStatus.Undecodable,
                id,
                null,
                $"{RpcIdConfig.MessageName(type)}: a member runs past the end of the record that holds it"
            );
        // The serialiser reports a malformed body with these kinds: bad wire types and lengths, a body cut
        // short, a varint too long for its member.
        try
        {
            return new DecodeResult(DispatchStatus.Handled, id, DecodeBody(type, body), null);
        }
        catch (Exception e)
            when (e is ProtoException or EndOfStreamException or OverflowException or InvalidOperationException)
        {
            return new DecodeResult(
                DispatchStatus.Undecodable,
                id,
                null,
                $"{RpcIdConfig.MessageName(type)}: {e.Message}"
            );
        }
    }

    /// <summary>Decodes a received payload and calls its handler. Errors raised by the handler itself pass through.</summary>
    public DecodeResult CallRpcClientFunc(ReadOnlySpan<byte> payload)
    {
        var result = Decode(payload);
        if (result.Status != DispatchStatus.Handled)
            return result;
        if (!_funcDic.TryGetValue(result.Message!.GetType(), out var handler))
            return result with { Status = DispatchStatus.NoHandler };
        handler(result.Message);
        return result;
    }

    /// <summary>The buffer form: the rest of a reading buffer is the payload.</summary>
    public DecodeResult CallRpcClientFunc(ByteBuffer buffer)
    {
        var stream = buffer.stream;
        var payload = stream.GetBuffer().AsSpan((int)stream.Position, (int)(stream.Length - stream.Position));
        return CallRpcClientFunc(payload);
    }
}
