using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud
{
    /// <summary>The modules of the red dots that the settings panels show.</summary>
    // Pending(red): the red-dot modules come with the red-dot manager.
    public enum RedModule
    {
        ChangeName = 17,
    }

    /// <summary>
    /// The rename dot until the red-dot manager draws its own: the template's dot at the given place, shown while the
    /// player keeps the first name.
    /// </summary>
    // Pending(red): CreateRedPoint, FirstChangeName and DestroyRedPoint are the red-dot manager's.
    public static class RedPointStandIns
    {
        static readonly Dictionary<uint, Node> s_dots = [];
        static uint s_nextId;
        static uint s_listener;

        public static uint CreateRedPoint(this RedPointMgr mgr, Node parent, RedModule module)
        {
            uint id = ++s_nextId;
            s_dots[id] = parent;
            if (s_listener == 0)
                s_listener = GFunc.AddEvtListener(EventDefines.RedChangeName, _ => mgr.FirstChangeName());
            mgr.FirstChangeName();
            return id;
        }

        public static void FirstChangeName(this RedPointMgr mgr)
        {
            bool show = !AppContext.instance.dataMgr.GetData<UserData>().isChangeName;
            foreach (var dot in s_dots.Values)
                if (dot.IsAlive())
                    dot.SetActive(show);
        }

        public static void DestroyRedPoint(this RedPointMgr mgr, uint id) => s_dots.Remove(id);
    }
}

namespace Dustwell.Game.Guild
{
    // Pending(red): the guild's name comes with the guild data.
    public static class GangDataStandIns
    {
        /// <summary>The player's guild name; none while the guild data has none.</summary>
        public static string? GangName(this GangData data) => null;
    }
}
