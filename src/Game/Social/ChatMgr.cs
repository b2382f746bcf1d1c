using Dustwell.Game.App;
using Dustwell.Game.Chat;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>Starts every chat connection with empty channels: what the chat server sends afterwards fills them.</summary>
public sealed class ChatMgr
{
    uint _connectListener;

    public void Init()
    {
        if (_connectListener != 0)
            return;
        _connectListener = GFunc.AddEvtListener(
            EventDefines.ChatConnectSucceed,
            _ => AppContext.instance.dataMgr.GetData<ChatData>().CleanChatData()
        );
    }

    public void ReleaseEvent() => GFunc.RemoveListener(EventDefines.ChatConnectSucceed, ref _connectListener);
}
