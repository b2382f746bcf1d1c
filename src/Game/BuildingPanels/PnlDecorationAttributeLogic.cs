using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>One summed bonus of the town's decorations: for a camp (0 every hero) and an attribute, flat or percent.</summary>
public sealed class DecorationAttribute
{
    public int camp;

    /// <summary>1 a percentage, 0 a flat amount.</summary>
    public int type;

    /// <summary>The signed sum.</summary>
    public decimal value;
    public string attKey = "";
}

/// <summary>The bonuses of every decoration in the town, summed per camp and attribute, every-hero bonuses first.</summary>
public sealed class PnlDecorationAttributeLogic : UIBase<PnlDecorationAttributeView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlDecorationAttribute";

    DynamicList? _listAtt;
    readonly List<DecorationAttribute> _decorationAttributes = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBlack, Close);
    }

    public override void OnInit()
    {
        _decorationAttributes.Clear();
        _listAtt = view.list;
        _listAtt?.InitRendererList(UpdateItem, true);
        UpdateView();
    }

    public override void OnShow(bool show)
    {
        if (show && hasView)
            UpdateView();
    }

    void UpdateView()
    {
        var types = AppContext.instance.dataMgr.GetData<BuildingData>().GetAllDecorationsCfgId();
        var lines = Sum(
            types.Select(t => (Ints(UpgradeRow(t, 1), "applicable_skillid"), Strs(UpgradeRow(t, 1), "decorateSkill")))
        );
        _decorationAttributes.Clear();
        _decorationAttributes.AddRange(lines);
        var rows = new List<DynamicItemData>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
            rows.Add(new DynamicItemData { index = i });
        _listAtt?.RefreshData(rows);
        view.textEmpty.SetActive(lines.Count == 0);
    }

    /// <summary>
    /// Adds every decoration's bonuses into one line per camp and attribute, flat and percent bonuses apart, then
    /// orders the lines by camp (a stable sort). A decoration without camps or bonuses adds nothing.
    /// </summary>
    public static List<DecorationAttribute> Sum(IEnumerable<(int[] camps, string[] skills)> decorations)
    {
        var lines = new List<DecorationAttribute>();
        foreach (var (camps, skills) in decorations)
        foreach (int camp in camps)
            for (int j = 0; j + 1 < skills.Length; j += 2)
            {
                if (!TryParseAmount(skills[j + 1], out var amount, out bool percent))
                    continue;
                int type = percent ? 1 : 0;
                var line = lines.Find(l => l.camp == camp && l.attKey == skills[j] && l.type == type);
                if (line is null)
                    lines.Add(
                        new DecorationAttribute
                        {
                            camp = camp,
                            attKey = skills[j],
                            type = type,
                            value = amount,
                        }
                    );
                else
                    line.value += amount;
            }
        return [.. lines.OrderBy(l => l.camp)];
    }

    /// <summary>A signed decimal with an optional "%": "-3" is -3, "+1.5%" is 1.5 percent; text without a number is no bonus.</summary>
    public static bool TryParseAmount(string text, out decimal amount, out bool percent)
    {
        var trimmed = text.Trim();
        percent = trimmed.EndsWith('%');
        if (percent)
            trimmed = trimmed[..^1].TrimEnd();
        return decimal.TryParse(
            trimmed,
            NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture,
            out amount
        );
    }

    /// <summary>"+3", "-2", "+1.5%": the sign the sum has, and the percent mark of a percentage.</summary>
    public static string ValueText(DecorationAttribute line) =>
        (line.value < 0 ? "" : "+")
        + line.value.ToString("0.##", CultureInfo.InvariantCulture)
        + (line.type == 1 ? "%" : "");

    void UpdateItem(DynamicItem item)
    {
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _decorationAttributes.Count)
            return;
        var line = _decorationAttributes[data.index];
        var icon = item.Node.Find("icon");
        icon?.SetActive(line.camp != 0);
        if (line.camp != 0)
            AppContext
                .instance.dataMgr.GetData<HeroData>()
                .heroUIMgr.UpdateCampByCamp(item.LoadAssetAsync, icon, line.camp, true);
        SetText(item.Node.Find("txt"), T(line.attKey) + " " + ValueText(line));
    }
}
