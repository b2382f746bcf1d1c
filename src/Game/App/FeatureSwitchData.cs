using System.Globalization;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.WorldMap;

namespace Dustwell.Game.App;

/// <summary>The condition types of the unlock tables.</summary>
public static class BtnFeatureType
{
    public const string round = "ROUND";
    public const string mission = "MISSION";
    public const string preguide = "PREGUIDE";
    public const string buildlv = "BUILDLV";
    public const string viplv = "VIPLV";
    public const string indoorscene = "INDOORSCENE";
}

/// <summary>The player's progress that unlock conditions compare with.</summary>
public interface IPlayerProgress
{
    int lastPassId { get; }
    int nowMissionChapter { get; }

    /// <summary>The state of the player's main mission of that id, none when the player does not hold it.</summary>
    int? MainMissionStatus(int missionId);

    int maxGuideId { get; }

    int MaxBuildingLv(int type);

    int vipLv { get; }

    /// <summary>The type of the building whose interior the player is in, none when there is no such building.</summary>
    int? IndoorBuildingType { get; }
}

/// <summary>
/// Whether a feature or a button is unlocked, by the rules of the tables "FeaturesSwitch" and "BtnConditions":
/// conditions on the passed stage, the main mission, the guide step, a building's level, the VIP level and the
/// interior scene, joined by "any" or "every".
/// </summary>
public sealed class FeatureSwitchData : DataBase
{
    public const string kFeaturesTable = "Assets/Config/Features/FeaturesSwitch.asset";
    public const string kBtnConditionsTable = "Assets/Config/Activity/BtnConditions.asset";
    public const string kMainMissionTable = "Assets/Config/Mission/main_mission.asset";

    /// <summary>Where the conditions read the player's progress: the client's services'.</summary>
    static IPlayerProgress progress => ClientServices.current.progress;

    static ConfigDataManager tables => AppContext.instance.configMgr;

    /// <summary>Whether the feature's row unlocks it now.</summary>
    // Asked every second by the town's bubbles, for features too that have no conditions.
    static readonly OrderedDictionary<string, string> s_noConditions = [];

    public bool HaveUnlock(string id, bool flag = false)
    {
        var table = tables.LoadConfig(kFeaturesTable) ?? throw new InvalidDataException("no table FeaturesSwitch");
        var conditions = (OrderedDictionary<string, string>?)table.Item(id, "UnlockCondition") ?? s_noConditions;
        var relationship = (int?)table.Item(id, "ConditionRelationship") ?? 0;
        return HaveUnlockByCondition(conditions, relationship == 0);
    }

    /// <summary>Every condition must hold, or with <paramref name="isOrRelationship"/> one suffices; evaluated in order, no further than needed.</summary>
    public bool HaveUnlockByCondition(OrderedDictionary<string, string> conditions, bool isOrRelationship)
    {
        bool result = !isOrRelationship;
        foreach (var (type, content) in conditions)
        {
            if (result == isOrRelationship)
                break;
            result = SingleCondition(type, content);
        }
        return result;
    }

    public bool SingleCondition(string type, string content) =>
        type switch
        {
            BtnFeatureType.round => progress.lastPassId >= Number(content),
            BtnFeatureType.mission => MissionReached(Number(content)),
            BtnFeatureType.preguide => progress.maxGuideId >= Number(content),
            BtnFeatureType.buildlv => BuildingLevelReached(content, 0),
            BtnFeatureType.viplv => progress.vipLv >= Number(content),
            BtnFeatureType.indoorscene => progress.IndoorBuildingType == Number(content),
            _ => true,
        };

    /// <summary>Whether a button of the main screen shows, by the first entry of its "DisplayCondition".</summary>
    public bool BtnShowCondition(string id, bool isListenerBuildingLv = false)
    {
        var table = tables.LoadConfig(kBtnConditionsTable) ?? throw new InvalidDataException("no table BtnConditions");
        if (table.Item(id, "DisplayCondition") is not OrderedDictionary<string, string> { Count: > 0 } conditions)
            return true;
        var (type, content) = conditions.GetAt(0);
        return type switch
        {
            BtnFeatureType.round => progress.lastPassId >= Number(content),
            BtnFeatureType.buildlv => BuildingLevelReached(content, isListenerBuildingLv ? 1 : 0),
            _ => true,
        };
    }

    bool MissionReached(int missionId)
    {
        var table = tables.LoadConfig(kMainMissionTable) ?? throw new InvalidDataException("no table main_mission");
        var chapter =
            (int?)table.Item(missionId, "chapter") ?? throw new InvalidDataException($"no main mission {missionId}");
        var current = progress.nowMissionChapter;
        if (chapter < current)
            return true;
        return chapter == current
            && progress.MainMissionStatus(missionId) is { } status
            && status != (int)MissionStatus.UnFinished;
    }

    static bool BuildingLevelReached(string content, int extraLevel)
    {
        var parts = content.Split(';');
        if (parts.Length < 2)
            throw new FormatException($"building condition \"{content}\" has no level");
        return progress.MaxBuildingLv(Number(parts[0])) + extraLevel >= Number(parts[1]);
    }

    static int Number(string content) =>
        int.TryParse(content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"condition content \"{content}\" is not a number");

    /// <summary>The progress as the feature data objects hold it.</summary>
    internal sealed class DataProgress : IPlayerProgress
    {
        static DataManager data => AppContext.instance.dataMgr;

        public int lastPassId => data.GetData<BigMapData>().GetLastPassId();

        public int nowMissionChapter => data.GetData<MissionData>().GetNowMissionChapter();

        public int? MainMissionStatus(int missionId) => data.GetData<MissionData>().GetMainMission(missionId)?.status;

        public int maxGuideId => data.GetData<GuideData>().maxId;

        public int MaxBuildingLv(int type) => data.GetData<BuildingData>().GetMaxLvByType(type);

        public int vipLv => data.GetData<UserData>().vip;

        public int? IndoorBuildingType =>
            data.GetData<BuildingData>().GetBuildingInfoById(data.GetData<DramaData>().bid)?.type;
    }
}
