using Dustwell.Game.App;

namespace Dustwell.Game.Login;

/// <summary>The player's brief values that the server sends.</summary>
public sealed class UserData : DataBase
{
    public int vip { get; set; } // Pending(net): the brief values from user::brief_info and its updates
}
