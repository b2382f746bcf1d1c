using Dustwell.Game.Town.Buildings;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Town;

/// <summary>
/// The one building a page's panel belongs to, standing idle in the town of a player who has passed the rounds up to
/// a given one, and taken away again with that progress put back when the page is hidden.
/// </summary>
sealed class TownPlacement(int id, int type, int level, int x, int y, int passId)
{
    int _savedPass;

    public void Place()
    {
        var data = AppContext.instance.dataMgr;
        var map = data.GetData<BigMapData>();
        _savedPass = map.GetLastPassId();
        map.SetLastPassId(passId);
        data.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = id,
                    type = type,
                    lv = level,
                    x = x,
                    y = y,
                    stat = build.brief_info.buildStatus.IDEL,
                }
            );
    }

    public void Remove()
    {
        var data = AppContext.instance.dataMgr;
        data.GetData<BigMapData>().SetLastPassId(_savedPass);
        data.GetData<BuildingData>().GetAllBuildings().Remove(id);
    }
}
