using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// A speech bubble over a hero's figure: a line drawn by weight from the hero's lines and everyone's, shown for 10 s.
/// Its character creates it, shows it again and releases it.
/// </summary>
public sealed class TalkPopupLogic(int heroId) : UIBase<TalkPopupView>
{
    public const string kTemplate = "Assets/Res/UI/BigMap/TalkPopup";
    public const string kTextTable = "Assets/Config/BigMap/GuajiHeroText.asset";

    readonly int _hId = heroId;
    uint _timer;

    static Random? _random;

    /// <summary>Where the draw comes from: the client's chance, unless a test puts a seeded one here.</summary>
    public static Random random
    {
        get => _random ?? AppContext.launch.Chance("talks");
        set => _random = value;
    }

    public string lineKey { get; private set; } = "";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        UpdateView();
    }

    public override void OnShow(bool show)
    {
        if (show && _hId > 0)
            UpdateView();
        base.OnShow(show);
    }

    /// <summary>The lines of a hero and of everyone, in table order, with their weights.</summary>
    public static List<(string Key, int Weight)> Candidates(int heroId)
    {
        var lines = new List<(string, int)>();
        foreach (var (_, row) in AppContext.instance.configMgr.LoadConfig(kTextTable)?.data ?? [])
        {
            int hero = row.GetValueOrDefault("heroId") as int? ?? 0;
            if (hero == 0 || hero == heroId)
                lines.Add(
                    (row.GetValueOrDefault("text") as string ?? "", row.GetValueOrDefault("weight") as int? ?? 0)
                );
        }
        return lines;
    }

    /// <summary>
    /// The line for a draw r from 1 to the total: the first whose running sum exceeds r; a draw equal to the total
    /// goes on from the start, so the first line with a weight is chosen. Each line comes up by its share of weight.
    /// </summary>
    public static int Pick(IReadOnlyList<(string Key, int Weight)> lines, int r)
    {
        int sum = 0;
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < lines.Count; i++)
        {
            sum += lines[i].Weight;
            if (sum > r)
                return i;
        }
        return -1;
    }

    public void UpdateView()
    {
        if (!hasView)
            return;
        var lines = Candidates(_hId);
        int total = lines.Sum(l => l.Weight);
        if (total <= 0)
            return;
        int chosen = Pick(lines, random.Next(1, total + 1));
        if (chosen < 0)
            return;
        lineKey = lines[chosen].Key;
        view.textTalk.Value = Localization.instance.GetValue(lineKey);
        RemoveTimer(ref _timer);
        _timer = SetTimeOut(
            BigMapEnum.kTalkPopupCloseDelta,
            () =>
            {
                _timer = 0;
                if (hasView)
                    DoShow(false);
            }
        );
    }
}
