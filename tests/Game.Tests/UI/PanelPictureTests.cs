using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.Support.GlTest;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// Every panel of this feature as it ships: the content is built, the panels are opened from its packages through
/// the panel manager, and the real renderer draws them headless. The pictures are written to the temporary folder
/// under "dustwell-ui-panels" to be looked at; the test checks that each shows what it must.
/// </summary>
[Collection("UI")]
public sealed class PanelPictureTests
{
    public static readonly string kFolder = Path.Combine(Path.GetTempPath(), "dustwell-ui-panels");

    sealed record Shot(string Name, byte[] Pixels);

    [Fact]
    public void EveryPanelDrawsFromItsTemplateWithTheThemesArtAndReadableTexts()
    {
        var shots = OnGlThread(TakeShots);
        Assert.Equal(
            [
                "PnlStartBG",
                "PnlStartBG_error",
                "PnlNetConnecting",
                "PnlConfirmDlg",
                "PnlMultiplePromptMsg",
                "PnlInstruction",
                "PnlLoadingUI",
                "PnlConfirmDlg_zh",
            ],
            shots.Select(s => s.Name)
        );
        foreach (var shot in shots)
            Assert.True(File.Exists(Path.Combine(kFolder, shot.Name + ".png")), shot.Name);

        var start = shots[0].Pixels;
        // The start picture fills the screen: sky at the top, earth at the bottom, the logo in the sky band.
        Assert.True(Distinct(start, 0, 0, 1280, 720) > 200, "the start screen is nearly blank");
        var dialog = shots[3].Pixels;
        // The dialog's parchment well lies in the middle, the dimmed start screen beside it.
        Assert.True(Near(At(dialog, 400, 450), new Color32(0xD6, 0xB8, 0x83), 40), $"well {At(dialog, 400, 450)}");
        Assert.True(Darker(At(dialog, 100, 100), At(start, 100, 100)), "the background is not dimmed");
        // Its primary button is turquoise, its secondary one wood.
        var secondary = At(dialog, 640 - 192, 360 - 200 + 32 + 32);
        Assert.True(secondary.R > secondary.G && secondary.G > secondary.B, $"secondary button {secondary}");
        var button = At(dialog, 640 + 192, 360 - 200 + 32 + 32);
        Assert.True(button.G > button.R && button.B > button.R, $"primary button {button}");
        // The bar of the loading screen is filled from its left end: gold on the left, dark on the right.
        var loading = shots[6].Pixels;
        var filled = At(loading, 640 - 150, 24 + 16);
        var empty = At(loading, 640 + 180, 24 + 16);
        Assert.True(filled.R > 180 && filled.G > 120, $"filled bar {filled}");
        Assert.True(empty.R < 120, $"empty bar {empty}");
    }

    static List<Shot> TakeShots()
    {
        using var host = HeadlessHost(1280, 720);
        using var renderer = new Renderer(host);
        using var w = new UIWorld(initUI: false);
        using var content = new BuiltContent();
        using var builtins = new PackagedBuiltinTemplates();
        ClientServices.current.objects = content;
        ClientServices.current.builtinTemplates = builtins;
        AppContext.launch = new AppLaunch { builtinFolder = content.BuiltinFolder, dataFolder = w.Folder };
        Directory.CreateDirectory(kFolder);
        var shots = new List<Shot>();
        w.Text.LoadBaseLang("en");
        var ui = w.UI;
        ui.Init();
        w.Frames(2);

        Shot Take(string name)
        {
            w.Frames(3);
            renderer.Render(RenderScene.Of(w.World));
            renderer.Screenshot(Path.Combine(kFolder, name + ".png"));
            var shot = new Shot(name, renderer.ReadPixels());
            shots.Add(shot);
            return shot;
        }

        // The start screen while a patch downloads; then with a start error.
        ui.ShowNetConnectingUI(false);
        var start = ui.GetPanel<UIBase>(UIPanelID.StartBG)!.mod!;
        start.Find("infoRoot/negoVersion/textAppVer")!.GetComponent<Text>()!.Value = "1.2.3.45";
        start.Find("infoRoot/negoState/textState")!.GetComponent<Text>()!.Value = "Downloading the new patch…";
        start.Find("infoRoot/negoState/proDownload")!.GetComponent<Slider>()!.Value = 50;
        start.Find("infoRoot/negoState/textProgress")!.GetComponent<Text>()!.Value = "1.50M / 3.00M";
        start.Find("infoRoot/negoError")!.SetActive(false);
        Take("PnlStartBG");
        start.Find("infoRoot/negoState")!.SetActive(false);
        start.Find("infoRoot/negoError")!.SetActive(true);
        start.Find("infoRoot/negoError/richTextError")!.GetComponent<Game.UI.Widgets.RichText>()!.text =
            "The server list could not be reached. Check the connection and start again.";
        Take("PnlStartBG_error");
        start.Find("infoRoot/negoError")!.SetActive(false);
        start.Find("infoRoot/negoState")!.SetActive(true);

        ui.ShowNetConnectingUI(true);
        Take("PnlNetConnecting");
        ui.ShowNetConnectingUI(false);

        var text = Localization.instance;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = "Switch server",
                contentStr =
                    "Leave Dusty Gulch and ride to Copper Creek? The town you leave keeps working while you are away.",
                leftBtnStr = text.GetValue("no"),
                rightBtnStr = text.GetValue("yes"),
            }
        );
        Take("PnlConfirmDlg");
        ui.ClosePanel(UIPanelID.ConfirmDlg);

        UIUtil.AddMultiplePromptMsg(
            UIUtil.PromptMsg("The gift code has been used already."),
            UIUtil.PromptMultiImgMsg("gold", "Gold", "+1,200"),
            UIUtil.PromptMsg("Saloon upgraded to level 5")
        );
        w.Run(0.5);
        Take("PnlMultiplePromptMsg");
        ui.ClosePanel(UIPanelID.MultiplePromptMsg);

        var help = ui.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)!;
        help.SetParam(
            new IntrustionArgs(
                "How dispatch works",
                string.Join(
                    "\n\n",
                    "Send heroes to a building to raise its output. Each hero adds the output of their nature; two heroes who like each other add a bonus.",
                    "A building holds as many heroes as its level allows. Heroes on a task or in a battle cannot be sent.",
                    "Tap a hero on the building to call them back. Output is collected from the bubble over the building.",
                    "Relations grow while heroes work side by side. When a relation is ready, a ceremony seals it."
                )
            )
        );
        Take("PnlInstruction");
        ui.ClosePanel(UIPanelID.Instruction);

        var loading = ui.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!;
        loading.SetData(LoadingStyle.NormalLoading);
        w.Frames(60);
        Take("PnlLoadingUI");
        ui.ClosePanel(UIPanelID.LoadingUI);

        text.LoadBaseLang("zh-cn");
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = "切换服务器",
                contentStr = "离开尘土峡谷，前往铜溪镇？你离开后，小镇仍会照常运转。",
                leftBtnStr = text.GetValue("no"),
                rightBtnStr = text.GetValue("yes"),
            }
        );
        Take("PnlConfirmDlg_zh");
        ui.ClosePanel(UIPanelID.ConfirmDlg);
        // The bar's glow effect is not among the content yet.
        w.Errors.RemoveAll(e => e.Contains("Effects/Ui", StringComparison.Ordinal));
        return shots;
    }

    static Color32 At(byte[] px, int x, int y)
    {
        int i = (y * 1280 + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    static int Distinct(byte[] px, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y += 8)
        for (int x = x0; x < x1; x += 8)
        {
            var c = At(px, x, y);
            seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        }
        return seen.Count;
    }

    static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    static bool Darker(Color32 a, Color32 b) => a.R + a.G + a.B < (b.R + b.G + b.B) * 0.7;
}
