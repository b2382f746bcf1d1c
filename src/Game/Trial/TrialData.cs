namespace Dustwell.Game.Trial;

/// <summary>Prisoner trials. Pending(trial): no trial is left today.</summary>
public sealed class TrialData : App.DataBase
{
    public int GetTrialCnt() => 0;
}
