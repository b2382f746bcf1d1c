using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Display;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>
/// Draws a hero head cell of the resolve panels (background by quality, head, camp, stars, level) into children of
/// fixed names; a child that is missing is skipped. The latest request on an image wins.
/// </summary>
public static class HeroHeadCell
{
    const string kArt = "Assets/Res/Art/HeroArt/";

    /// <summary>Star sets by star count: 1-5 the first icon, 6-9 the second, 10 and more the third.</summary>
    public static (int Set, int Marks) StarMarks(int star) =>
        star switch
        {
            <= 0 => (1, 0),
            <= 5 => (1, star),
            <= 9 => (2, star - 5),
            _ => (3, Math.Min(5, star - 9)),
        };

    public static string HeadBgPath(int quality) =>
        kArt + "bg_hero_frame0" + Math.Clamp(quality + 1, 1, 5).ToString(CultureInfo.InvariantCulture) + ".png";

    public static string StarPath(int set) =>
        kArt + "img_hero_star0" + set.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>A head of an owned hero.</summary>
    public static void Draw(Action<string, Action<Sprite?>> load, Node? cell, hero.baseInfo info) =>
        Draw(load, cell, info.conf_id, info.grade, info.star);

    /// <summary>A head of a hero kind at a level (0: no level) and star.</summary>
    public static void Draw(Action<string, Action<Sprite?>> load, Node? cell, int cfgId, int grade, int star)
    {
        if (!cell.IsAlive())
            return;
        var quality = HeroConfig.Int(HeroConfig.kHero, cfgId, "quality");
        Picture(load, cell.Find("imageBg"), HeadBgPath(quality));
        Picture(load, cell.Find("imageHead"), HeroConfig.Str(HeroConfig.kHero, cfgId, "head_path"));
        var campPath = HeroConfig.Str(
            "Assets/Config/Hero/HeroCamp.asset",
            HeroConfig.Int(HeroConfig.kHero, cfgId, "camp"),
            "path"
        );
        Picture(load, cell.Find("imageCamp"), campPath);
        if (cell.Find("txtLevel")?.GetComponent<Text>() is { } level)
            level.Value = grade > 0 ? "Lv." + grade.ToString(CultureInfo.InvariantCulture) : "";
        Stars(load, cell.Find("starList"), star);
    }

    /// <summary>Shows as many star icons of the star's set as the star gives, copying the first icon when needed; returns the count.</summary>
    public static int Stars(Action<string, Action<Sprite?>> load, Node? list, int star)
    {
        if (!list.IsAlive() || list.ChildCount == 0)
            return 0;
        var (set, marks) = StarMarks(star);
        while (list.ChildCount < marks)
            Node.Instantiate(list.GetChild(0), list);
        for (var i = 0; i < list.ChildCount; i++)
        {
            var mark = list.GetChild(i);
            mark.SetActive(i < marks);
            if (i < marks)
                SpriteRequest.Load(load, mark.GetComponent<Image>(), StarPath(set), false);
        }
        return marks;
    }

    public static void Picture(Action<string, Action<Sprite?>> load, Node? node, string path)
    {
        if (path.Length > 0 && node.IsAlive() && node.GetComponent<Image>() is { } image)
            SpriteRequest.Load(load, image, path, false);
    }
}
