namespace Dustwell.Game.Hero;

/// <summary>What the skill tips and skill rows show of one hero skill, read from the three skill tables.</summary>
public sealed class SkillInfo
{
    public string skillId = "";
    public string skillName = "";
    public string skillIcon = "";
    public string skillBg = "";
    public string skillDecLvOne = "";
    public string skillDecLvTwo = "";
    public string skillDecLvThree = "";

    /// <summary>True for an active skill, false for a passive or attribute skill.</summary>
    public bool isActiveType;
}
