namespace Dustwell.Game.UI.Widgets;

public sealed partial class RichText
{
    /// <summary>Still emote pictures by their three-digit number.</summary>
    public const string emotePngPathFormat = "Assets/Common/Emote/Statics/i{0}.png";

    /// <summary>Animated emote templates (numbers 1 to 99), in the template folder beside the still pictures.</summary>
    public const string animEmoteTemplatePathFormat = "Assets/Common/Emote/Templates/i{0}";

    /// <summary>Item icons by their four-digit number.</summary>
    public const string cIconPngPathFormat = "trunk/Assets/UI/common/icon/item/{0}.png";
}
