// Stand-ins for what the building panels call of features that have not arrived yet. Each answers as for a player
// without the feature and goes when its owner's class comes; extension members give way to real instance members of
// the same name on their own.
using Dustwell.Game.UI;

namespace Dustwell.Game.Assign
{
    /// <summary>The task board's record. Pending(task): no task information has arrived.</summary>
    public sealed class TaskData : App.DataBase
    {
        public Protocol.Messages.task.all_task_info? allTaskInfo => null;

        /// <summary>Server seconds at which the task list was last received.</summary>
        public int taskInfoTime => 0;
    }

    /// <summary>The task board. Pending(task).</summary>
    public sealed class PnlTaskLogic : PendingPanel;
}

namespace Dustwell.Game.Trial
{
    /// <summary>Prisoner trials. Pending(trial): no trial is left today.</summary>
    public sealed class TrialData : App.DataBase
    {
        public int GetTrialCnt() => 0;
    }
}

namespace Dustwell.Game.Preach
{
    /// <summary>Pending(preach): no sermon is left today.</summary>
    public static class PreachDataStandIn
    {
        extension(PreachData data)
        {
            public int GetPreachCnt() => 0;
        }
    }

    /// <summary>The sermon panel. Pending(preach).</summary>
    public sealed class PnlPreachLogic : PendingPanel;

    /// <summary>The sermon's state, asked for as its panel opens.</summary>
    // Pending(preach): preach.req_info; until the server answers it nothing is sent, and the panel says the rest.
    public static class PreachRequestStandIn
    {
        public static void Ask(object request) { }
    }
}

namespace Dustwell.Game.Recruit
{
    /// <summary>Recruiting. Pending(recruit): no free recruit, and both halls count as visited today.</summary>
    public sealed class RecruitData : App.DataBase
    {
        /// <summary>Recruit kind to the server time its free recruit comes back.</summary>
        public Dictionary<int, int> GetRecruitBubbleTime() => [];

        public bool isOpenedGamblingHouse => true;

        public bool isOpenedDanceHall => true;
    }

    /// <summary>The exchange of recruit tokens. Pending(recruit).</summary>
    public sealed class PnlRecruitExchageLogic : PendingPanel
    {
        public void SetCamp(int camp, int bid) { }
    }

    /// <summary>The recruit of one camp. Pending(recruit).</summary>
    public sealed class PnlDirectionalRecruitLogic : PendingPanel
    {
        public void SetData(int buildingType, int bid) { }
    }
}

namespace Dustwell.Game.Shop
{
    /// <summary>Pending(shop): the general store's last visit, which the shop records when it opens.</summary>
    public static class ShopDataGroceryStandIn
    {
        extension(ShopData data)
        {
            /// <summary>Server seconds of the last visit; never visited.</summary>
            public int lastOpenGroceryShopTime => 0;
        }
    }
}
