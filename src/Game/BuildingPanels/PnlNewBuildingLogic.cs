using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The buildings a passed round unlocks, one card each (three at most), announced one by one every 0.1 s with an
/// icon flying from its card; the panel closes itself after the last.
/// </summary>
public sealed class PnlNewBuildingLogic : UIBase<PnlNewBuildingView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlNewBuilding";
    public const int kCards = 3;
    public const float kStep = 0.1f;

    readonly List<int> _bTypes = [];
    uint _timerId;
    int _index;

    /// <summary>How many entries have been announced in this display.</summary>
    public int announced => _index - 1;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        for (int i = 1; i <= kCards; i++)
            view.Card(i)?.SetActive(false);
        if (_bTypes.Count > 0)
            UpdateView();
    }

    /// <summary>The entries to announce, handed on unchanged; a reused panel starts again with them.</summary>
    public void SetData(List<int> bTypes)
    {
        _bTypes.Clear();
        _bTypes.AddRange(bTypes);
        if (hasView)
            UpdateView();
    }

    void UpdateView()
    {
        RemoveTimer(ref _timerId);
        if (_bTypes.Count == 0)
            return;
        for (int i = 1; i <= kCards; i++)
        {
            var card = view.Card(i);
            card?.SetActive(_bTypes.Count >= i);
            if (_bTypes.Count >= i)
                FillCard(card, _bTypes[i - 1]);
        }
        _index = 1;
        _timerId = AddTimer(kStep, Step);
    }

    void FillCard(Node? card, int upgradeId)
    {
        if (card is null)
            return;
        int type = upgradeId / 100;
        var pictures = Strs(UpgradeRow(type, upgradeId % 100), "img");
        LoadPicture(
            LoadAssetAsync<Engine.Graphics.Sprite>,
            card.Find("imgBuilding")?.GetComponent<Image>(),
            pictures.Length > 0 ? kBuildingPicFolder + pictures[0] : ""
        );
        SetText(card.Find("textName"), AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingName(type));
    }

    void Step()
    {
        if (_bTypes.Count < _index)
        {
            RemoveTimer(ref _timerId);
            Close();
            return;
        }
        GFunc.FireEvent(EventDefines.UnlockNewBuilding, new BuildingIdArgs(_bTypes[_index - 1]));
        // A fourth entry or later has no card of its own: it flies from the last card.
        var card = view.Card(Math.Min(_index, kCards));
        if (card is not null)
            FlyRewardMgr.FlyReward(CollectionType.Building, 1, card.Position, null);
        _index++;
    }

    public override void Release()
    {
        RemoveTimer(ref _timerId);
        _bTypes.Clear();
        base.Release();
    }
}

public sealed partial class PnlNewBuildingView
{
    public Node? Card(int i) => FindNode("negoBuild/imgBg" + N(i));
}
