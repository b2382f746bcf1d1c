/*
 * Runs each class from MessageCatalog through ProtocolProxy's EncodeBody and DecodeBody, which
 * work on the bare body without an id, so classes missing from RpcIdConfig are covered as well.
 * Two theories take the class names as cases and test a filled and a fresh object. The last test
 * reads the attributes instead and checks the rules that keep the encoded bytes compatible.
 */
using System.Reflection;
using Dustwell.Protocol.Net;
using ProtoBuf;

namespace Dustwell.Protocol.Tests;

/// <summary>Every message class survives encode and decode with all members set, and starts out empty but not null.</summary>
public sealed class MessageRoundTripTests
{
    /// <summary>
    /// Names are used because xunit can serialise strings, which lets it list each class as a case
    /// of its own. Find turns the name back into the type and throws unless exactly one class
    /// matches.
    /// </summary>
    public static TheoryData<string> TypeNames => [.. MessageCatalog.MessageTypes.Select(t => t.FullName!)];

    private static Type Find(string name) => MessageCatalog.MessageTypes.Single(t => t.FullName == name);

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void FilledMessageRoundTrips(string name)
    {
        var type = Find(name);
        var original = MessageCatalog.Filled(type, name.Length);
        var body = ProtocolProxy.EncodeBody(original);
        var decoded = ProtocolProxy.DecodeBody(type, body);
        MessageCatalog.AssertSame(original, decoded, type.Name);
        // Comparing the bytes as well covers what lies outside the members AssertSame walks.
        Assert.Equal(body, ProtocolProxy.EncodeBody(decoded));
    }

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void NewMessageHasEmptyTextsAndLists(string name)
    {
        var type = Find(name);
        var instance = Activator.CreateInstance(type)!;
        foreach (var prop in MessageCatalog.Members(type))
        {
            var value = prop.GetValue(instance);
            // Only texts and lists are promised to be non-null; byte arrays and nested messages
            // are not checked here.
            if (prop.PropertyType == typeof(string))
                Assert.Equal("", value);
            else if (prop.PropertyType.IsGenericType && prop.PropertyType.GetGenericTypeDefinition() == typeof(List<>))
                Assert.Empty((System.Collections.IList)value!);
        }
        // A fresh message encodes and decodes too: required members are written with their zero values.
        var body = ProtocolProxy.EncodeBody(instance);
        Assert.Equal(body, ProtocolProxy.EncodeBody(ProtocolProxy.DecodeBody(type, body)));
    }

    [Fact]
    public void EveryMessageClassFollowsTheWireRules()
    {
        foreach (var type in MessageCatalog.MessageTypes)
        {
            // Extensible is the protobuf-net base class that stores fields the class does not
            // know, so they are written back on encoding.
            Assert.True(typeof(Extensible).IsAssignableFrom(type), $"{type.Name} keeps no unknown fields");
            var tags = new HashSet<int>();
            foreach (var prop in MessageCatalog.Members(type))
            {
                var member = prop.GetCustomAttribute<ProtoMemberAttribute>()!;
                // Add returns false for a tag already in the set. The set is made anew for each
                // class, since tags need to be unique only within one message.
                Assert.True(tags.Add(member.Tag), $"{type.Name}.{prop.Name}: tag {member.Tag} used twice");
                // Packing would write a repeated number as one block instead of one field per
                // element, which changes the bytes.
                Assert.False(member.IsPacked, $"{type.Name}.{prop.Name} is packed");
                // Rules out formats such as ZigZag, which writes -1 as a single byte where the
                // default form takes ten; both ends must use the same one.
                Assert.True(
                    member.DataFormat is DataFormat.Default or DataFormat.TwosComplement,
                    $"{type.Name}.{prop.Name} uses {member.DataFormat}"
                );
            }
        }
    }
}
