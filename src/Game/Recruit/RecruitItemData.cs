using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Recruit;

/// <summary>One row of the recruit lists; each list fills only the properties it shows, and a fragment row keeps its item id in <see cref="DynamicItemData.id"/>.</summary>
public sealed class RecruitItemData : DynamicItemData
{
    /// <summary>A hero config id.</summary>
    public int configId { get; set; }

    public string name { get; set; } = "";

    public int star { get; set; }

    public int camp { get; set; }

    /// <summary>Server seconds.</summary>
    public int getTime { get; set; }
}
