using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>The enter-game panel, shown at the end of start-up.</summary>
public sealed class PnlEnterGameLogic : UIBase; // Pending(net): login, server list and connection
