using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Display;

/// <summary>A recycled list cell that draws one <see cref="HeroItemData"/>: icon, level, camp and stars.</summary>
public sealed class HeroItem : DynamicItem
{
    Image? _imageHead;
    Node? _imageCamp;
    Image? _imageSelect;
    Text? _txtLevel;
    Node? _starList;

    public override void Init()
    {
        _imageHead = Node.Find("imageHead")?.GetComponent<Image>();
        _imageCamp = Node.Find("imageCamp");
        _imageSelect = Node.Find("imageSelect")?.GetComponent<Image>();
        _txtLevel = Node.Find("txtLevel")?.GetComponent<Text>();
        _starList = Node.Find("starList");
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not HeroItemData row)
            return;
        var ui = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        Action<string, Action<Sprite?>> load = LoadAssetAsync<Sprite>;
        SpriteRequest.Load(load, _imageHead, HeroUIMgr.HeroText(row.confId, "icon_path"), false);
        if (_txtLevel.IsAlive())
            _txtLevel.Value = row.grade.ToString(CultureInfo.InvariantCulture);
        ui.UpdateCampByCamp(load, _imageCamp, row.camp, false);
        ui.UpdateStarByNum(load, _starList, row.star);
    }

    // A cell that loses the selection keeps its mark; the list that uses the selection decides what it shows.
    public override void OnSelected(bool isInterract)
    {
        base.OnSelected(isInterract);
        _imageSelect?.Node.SetActive(true);
    }
}
