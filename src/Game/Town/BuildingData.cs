using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Town;

/// <summary>The player's buildings as the server sent them.</summary>
public sealed class BuildingData : DataBase
{
    /// <summary>The highest level among the player's buildings of a type; 0 with none.</summary>
    public int GetMaxLvByType(int type) => 0; // Pending(buildrec): the building records

    public build.brief_info? GetBuildingInfoById(int id) => null; // Pending(buildrec): the building records

    /// <summary>The building records by id.</summary>
    public Dictionary<int, build.brief_info> GetAllBuildings() => _buildings; // Pending(buildrec): the building records

    readonly Dictionary<int, build.brief_info> _buildings = [];
    readonly Dictionary<int, build.res_road_info.road> _roadDic = [];
    readonly int[,] _roadBlocksArr = new int[64, 64];

    /// <summary>Every road by road id.</summary>
    public Dictionary<int, build.res_road_info.road> roadDic => _roadDic; // Pending(buildrec): the road records

    /// <summary>The 64 x 64 road grid, first index x: the road id at each tile's anchor cell.</summary>
    public int[,] GetRoadMap() => _roadBlocksArr; // Pending(buildrec): the road grid

    public bool IsBuildConnected(int bid) => false; // Pending(buildrec): the link search

    public bool IsRoadConnected(int roadId) => false; // Pending(buildrec): the link search
}
