using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Recruit;

/// <summary>One row of the recruit lists; each list fills only what it shows, the rest keeps its default.</summary>
public sealed class RecruitItemData : DynamicItemData
{
    /// <summary>A fragment item id.</summary>
    public new string id { get; set; } = "";

    /// <summary>A hero config id.</summary>
    public int configId { get; set; }

    public string name { get; set; } = "";

    public int star { get; set; }

    public int camp { get; set; }

    /// <summary>Server second of the draw.</summary>
    public int getTime { get; set; }
}
