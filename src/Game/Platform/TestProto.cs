/*
 * Registers a handler for each of two message types when constructed; the handlers only write to
 * the log and send no answer.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Platform;

/// <summary>The two test messages of the <c>cs</c> module, which the client only logs.</summary>
public sealed class TestProto : ProtoBase
{
    public TestProto()
    {
        RegisterRpcFunc<cs.test>(Test);
        RegisterRpcFunc<cs.person>(Person);
    }

    public static void Test(cs.test message)
    {
        Log.Info("-------------- cs.test");
        Log.Info(message.email);
        // Numbers are formatted with the invariant culture, so the log reads the same on every
        // machine.
        Log.Info(message.account.ToString(CultureInfo.InvariantCulture));
        Log.Info(message.age.ToString(CultureInfo.InvariantCulture));
        Log.Info(message.online.ToString());
        Log.Info(message.name);
    }

    public static void Person(cs.person message) => Log.Info("Person");
}
