/*
 * Builds node trees for the login panels and hands them to a TestLoader. RegisterAll ties a
 * builder method to each template path, and the builders share the helpers Root, Window, Label,
 * Group and Field, which wrap the basic node functions of TestTemplates. Node names and nesting
 * make up the paths by which views and tests find controls, so renaming or moving a node breaks
 * those lookups. Sizes and positions matter less, but controls that a test presses must not be
 * covered by others.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Login;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.Login.Support;

/// <summary>
/// The login panels as node trees made in code, with the node names and paths their views find, laid out so that
/// every control can be pressed; tests press real elements through the hit test without the content build.
/// </summary>
static class LoginTemplates
{
    /// <summary>
    /// Registers the builder methods themselves, not finished trees.
    /// </summary>
    public static void RegisterAll(Tests.UI.TestLoader loader)
    {
        loader.Register(BuiltinTemplates.kStartBG, Start);
        loader.Register(PnlEnterGameLogic.kTemplate, EnterGame);
        loader.Register(PnlReloginDlgLogic.kTemplate, ReloginDlg);
        loader.Register(PnlAnnouncementLogic.kTemplate, Announcement);
        loader.Register(PnlSelectServerLogic.kTemplate, SelectServer);
        loader.Register(PnlSelectServerLogic.kCell, ServerCellTemplate);
        loader.Register(PnlServerLogic.kTemplate, Server);
        loader.Register(PnlLoginLogic.kTemplate, Login);
        loader.Register(PnlAccountManageLogic.kTemplate, AccountManage);
        loader.Register(PnlAccountPlatformLogic.kTemplate, AccountPlatform);
        // These four paths are written out instead of taken from a constant, so a changed template
        // path has to be changed here by hand.
        loader.Register("Assets/Res/UI/Login/PnlEmailLogin", EmailLogin);
        loader.Register("Assets/Res/UI/Login/PnlBindEmail", BindEmail);
        loader.Register("Assets/Res/UI/Login/PnlForgetPwd", ForgetPwd);
        loader.Register("Assets/Res/UI/Login/PnlChangePwd", ChangePwd);
    }

    static Node Root(string name)
    {
        var root = Stretch(Ui(name));
        return root;
    }

    /// <summary>A window in the middle of the screen.</summary>
    static Node Window(Node root, string name, float w = 720, float h = 600)
    {
        // Children are placed by offsets from the centre, with y pointing up: in the default 720
        // by 600 window, a button at 300, 260 is near the top right corner.
        var bg = Box(Ui(name, root), w, h);
        Img(bg, new Color(0.95f, 0.9f, 0.75f, 1));
        return bg;
    }

    /// <summary>
    /// Position comes before size here, while Box takes size before position; keep this in mind
    /// when turning one call into the other.
    /// </summary>
    static Text Label(Node parent, string name, float x, float y, float w = 560, float h = 40) =>
        Txt(Box(Ui(name, parent), w, h, x, y));

    /// <summary>
    /// A width of 0, the default, makes the group fill its parent and ignores x, y and h. So
    /// infoRoot stretches, while negoVersion, given 240 by 40, becomes a box at its position.
    /// </summary>
    static Node Group(Node parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) =>
        w == 0 ? Stretch(Ui(name, parent)) : Box(Ui(name, parent), w, h, x, y);

    static InputField Field(Node parent, string name, float x, float y, float w = 320)
    {
        var n = Box(Ui(name, parent), w, 48, x, y);
        // The background gives the field a surface that the hit test can find.
        Img(n, new Color(1, 1, 1, 1));
        // Clips text that is longer than the field.
        n.AddComponent<RectMask>();
        var label = UINode.Create("Text", n).AddComponent<Text>();
        label.RectTransform.Stretch();
        // The label covers the whole field, so it must let presses through to the InputField
        // beneath it.
        label.RaycastTarget = false;
        var input = n.AddComponent<InputField>();
        // Ties the field to the label that displays its text; the returned component lets callers
        // set the content type.
        input.TextComponent = label;
        return input;
    }

    static Node Start()
    {
        var root = Root("PnlStartBG");
        Img(Stretch(Ui("imgBg", root)), new Color(0.8f, 0.7f, 0.5f, 1));
        var info = Group(root, "infoRoot");
        var version = Group(info, "negoVersion", 500, 320, 240, 40);
        Txt(Stretch(Ui("textAppVer", version)));
        var state = Group(info, "negoState", 0, -260, 600, 120);
        Label(state, "textState", 0, 40);
        var bar = Box(Ui("proDownload", state), 512, 24, 0, 0);
        Img(bar);
        var fill = Stretch(Ui("fill", bar));
        Img(fill, new Color(0.2f, 0.7f, 0.65f, 1));
        var progress = bar.AddComponent<ProgressBar>();
        // With a maximum of 100 the bar takes a whole percentage as its value; fillRect points at
        // the child that shows it.
        progress.maxValue = 100;
        progress.fillRect = fill.Rect();
        Label(state, "textProgress", 0, -40);
        var error = Group(info, "negoError", 0, 0, 640, 320);
        Img(error, new Color(0.95f, 0.9f, 0.75f, 1));
        var rich = Box(Ui("richTextError", error), 560, 160, 0, 40).AddComponent<RichText>();
        rich.fontSize = 20;
        Btn(error, "btnOK", "OK", 0, -100);
        return root;
    }

    static Node EnterGame()
    {
        var root = Root("PnlEnterGame");
        var bg = Stretch(Ui("bgImg", root));
        Img(bg, new Color(0.8f, 0.7f, 0.5f, 1));
        // Hidden until the panel knows a returning player.
        Btn(bg, "btnLogin", "Enter", 0, -240).Node.SetActive(false);
        Btn(bg, "btnAnno", "Notice", 540, 300);
        return root;
    }

    static Node ReloginDlg()
    {
        var root = Root("PnlReloginDlg");
        var bg = Window(root, "imageBg", 640, 360);
        Label(bg, "textTitle", 0, 140);
        Label(bg, "textContent", 0, 40, 560, 120);
        // The buttons are one level deeper than the labels, at imageBg/negoBtnList, and their
        // offsets count from that group.
        var buttons = Group(bg, "negoBtnList", 0, -120, 560, 80);
        Btn(buttons, "btnMiddle", "", -100, 0);
        Btn(buttons, "btnRight", "", 100, 0);
        return root;
    }

    static Node Announcement()
    {
        var root = Root("PnlAnnouncement");
        // The name has a capital I, unlike imageBg in the other windows. It is part of the lookup
        // path, so it should not be evened out.
        var bg = Window(root, "ImageBg", 800, 600);
        Label(bg, "textTitle", 0, 260);
        var scroll = Box(Ui("scRectText", bg), 720, 400, 0, 20);
        Img(scroll, new Color(1, 1, 1, 0.5f));
        // Scrolling takes three levels: scRectText holds the ScrollRect, Viewport clips, and
        // Content is the part that moves. The ScrollRect is given the last two once they exist.
        var viewport = Stretch(Ui("Viewport", scroll));
        viewport.AddComponent<RectMask>();
        var content = Stretch(Ui("Content", viewport));
        content.AddComponent<VerticalLayoutGroup>();
        var rect = scroll.AddComponent<ScrollRect>();
        rect.Viewport = viewport.Rect();
        rect.Content = content.Rect();
        Txt(Box(Ui("textContent", content), 700, 360));
        Btn(bg, "btnOK", "OK", 0, -240);
        return root;
    }

    /// <summary>
    /// The distance from one row to the next, gap included: a cell is 96 - 8 = 88 high and the list
    /// adds 8 of spacing. The third row thus starts 2 * 96 = 192 below the top, and the 480 high
    /// view holds five rows.
    /// </summary>
    public const float kCellHeight = 96;

    static Node SelectServer()
    {
        var root = Root("PnlSelectServer");
        var bg = Window(root, "imageBg", 720, 640);
        Btn(bg, "btnClose", "X", 300, 280);
        var scroll = Box(Ui("negoSerList", bg), 640, 480, 0, -20);
        Img(scroll, new Color(1, 1, 1, 0.3f));
        scroll.AddComponent<RectMask>();
        var content = Ui("negoContent", scroll);
        var rect = content.Rect();
        // Anchor and pivot are both at the top left corner, so the content keeps its top edge in
        // place and grows downwards if it is made taller.
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(640, 480);
        var list = content.AddComponent<DynamicList>();
        list.cellSize = new Vector2(640, kCellHeight - 8);
        list.spacingSize = new Vector2(0, 8);
        // Must be the path under which RegisterAll registers ServerCellTemplate, as the list makes
        // its rows from it.
        list.itemPath = PnlSelectServerLogic.kCell;
        var view = scroll.AddComponent<ScrollRect>();
        view.Content = rect;
        // There is no separate viewport node here: the scroll node carries the mask and serves as
        // its own viewport.
        view.Viewport = scroll.Rect();
        return root;
    }

    static Node ServerCellTemplate()
    {
        var cell = Box(Ui("ServerCell"), 640, kCellHeight - 8);
        // The cell's own image takes the press for the Button on the same node; the images laid
        // over it have RaycastTarget off, so they do not block it.
        Img(cell);
        cell.AddComponent<Button>();
        Img(Stretch(Ui("imageServerBg", cell))).RaycastTarget = false;
        Txt(Box(Ui("txtName", cell), 300, 40, -140, 0));
        // The marks are 40 wide and 50 apart, so all three can be shown side by side without
        // touching.
        foreach (var (mark, x) in new[] { ("newServer", 60f), ("hot", 110f), ("service", 160f) })
            Img(Box(Ui(mark, cell), 40, 24, x, 0)).RaycastTarget = false;
        var user = Box(Ui("userInfo", cell), 160, 80, 220, 0);
        Img(Box(Ui("imageUserIcon", user), 64, 64, -40, 0)).RaycastTarget = false;
        Txt(Box(Ui("txtUserLv", user), 64, 32, 40, 0));
        // Added last, when the child nodes of the cell are already in place.
        cell.AddComponent<ServerCell>();
        return cell;
    }

    static Node Server()
    {
        var root = Root("PnlServer");
        var info = Group(root, "infoRoot");
        var enter = Group(info, "negoEnterGame", 0, -200, 640, 120);
        var select = Btn(enter, "btnSelect", "", -120, 0);
        // Btn names the caption after the button, here textSelect, but this template has it as
        // TextSelect. If Btn named it differently, Find would give null and the assignment would
        // throw.
        select.Node.Find("textSelect")!.Name = "TextSelect";
        Btn(enter, "btnEnter", "Enter", 120, 0);
        var picker = Group(info, "negoSelectServer", 0, 60, 960, 480);
        Img(picker, new Color(0.95f, 0.9f, 0.75f, 1));
        Btn(picker, "btnClose", "X", 420, 200);
        // Both columns have the same structure and differ in name, position and the name of their
        // template item.
        foreach (
            var (name, x, item) in new[]
            {
                ("negoGroups", -320f, "negoGroupItem"),
                ("negoServers", 160f, "negoServerItem"),
            }
        )
        {
            var column = Box(Ui(name, picker), 300, 400, x, -20);
            var scroll = Stretch(Ui("scrollView", column));
            var viewport = Stretch(Ui("viewport", scroll));
            var content = Stretch(Ui("content", viewport));
            var layout = content.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 8;
            // Without forced expansion, the rows keep the preferred height of 56 set below instead
            // of sharing out the column's height. With the spacing, rows are 64 apart.
            layout.ChildForceExpandHeight = false;
            var template = Box(Ui(item, content), 280, 56);
            template.AddComponent<LayoutElement>().PreferredHeight = 56;
            Img(template);
            // The caption's name depends on the column, whereas the one inside clickBgImg is
            // groupNameText in both.
            Txt(Stretch(Ui(item == "negoGroupItem" ? "groupNameText" : "serverNameText", template)));
            var clicked = Stretch(Ui("clickBgImg", template));
            // The highlight covers the whole item, so it must not take the press meant for the
            // item. It starts hidden.
            Img(clicked, new Color(0.2f, 0.7f, 0.65f, 1)).RaycastTarget = false;
            Txt(Stretch(Ui("groupNameText", clicked)));
            clicked.SetActive(false);
        }
        return root;
    }

    static Node Login()
    {
        var root = Root("PnlLogin");
        var info = Group(root, "infoRoot");
        Field(info, "inputUsename", 0, 120);
        // Field returns the InputField itself, so the content type can be set in the same
        // statement.
        Field(info, "inputPassword", 0, 40).ContentType = ContentType.Password;
        Btn(info, "btnLogin", "Log in", 0, -60);
        Btn(info, "btnRegister", "Register", -200, -160);
        Btn(info, "btnForgetPsw", "Forgot", 200, -160);
        return root;
    }

    static Node AccountManage()
    {
        var root = Root("PnlAccountManage");
        var bg = Window(root, "imageBg");
        Label(bg, "textBindingTitle", 0, 260);
        Label(bg, "textBinded", 0, 180);
        Btn(bg, "btnBind", "Link", 0, 80);
        var bound = Btn(bg, "btnBound", "", 0, 0);
        // The icon lies on the button, so it has to let presses through.
        Img(Box(Ui("imgIcon", bound.Node), 48, 48, -60, 0)).RaycastTarget = false;
        Btn(bg, "btnChangePwd", "Password", 0, -80);
        Btn(bg, "btnChange", "Switch", 0, -160);
        Btn(bg, "btnCloseBinding", "X", 300, 260);
        return root;
    }

    static Node AccountPlatform()
    {
        var root = Root("PnlAccountPlatform");
        var bg = Window(root, "imageBg");
        Label(bg, "textBindingTitle", 0, 260);
        Label(bg, "textBind", 0, 200);
        // This title and text lie exactly over the binding pair above, and the two platform groups
        // below share one place as well. Everything starts active, so whichever set is not wanted
        // has to be hidden after the template is loaded.
        Label(bg, "textChangeTitle", 0, 260);
        Label(bg, "textChangePlatform", 0, 200);
        var android = Group(bg, "negoAndroid_Bind", 0, -40, 600, 360);
        // Numbering starts at 1 because it goes into the node names: btnBind1 to btnBind3 stand at
        // y 120, 20 and -80.
        for (int i = 1; i <= 3; i++)
            Btn(android, "btnBind" + i, "", 0, 120 - (i - 1) * 100);
        // The name is spelt negoISO_Bind although its buttons end in _ios; it is part of a path
        // and has to stay so.
        var ios = Group(bg, "negoISO_Bind", 0, -40, 600, 360);
        // Four buttons need a step of 80: they stand at 120, 40, -40 and -120. A step of 100 would
        // centre the last on the group's lower edge at -180.
        for (int i = 1; i <= 4; i++)
            Btn(ios, $"btnBind{i}_ios", "", 0, 120 - (i - 1) * 80);
        Btn(bg, "btnCloseBinding", "X", 300, 260);
        return root;
    }

    static Node EmailLogin()
    {
        var root = Root("PnlEmailLogin");
        var bg = Window(root, "imageBg");
        Label(bg, "textBindingTitle", 0, 260);
        Field(bg, "inputUsename", 0, 160);
        // At 120 wide the label spans -320 to -200, clear of the field beside it, which begins at
        // -160.
        Label(bg, "textpassword", -260, 80, 120);
        Field(bg, "inputPassword", 0, 80).ContentType = ContentType.Password;
        Btn(bg, "btnLogin", "Sign in", 0, -40);
        Btn(bg, "btnForgetPsw", "Forgot", 0, -140);
        Btn(bg, "btnClose", "X", 300, 260);
        return root;
    }

    static Node BindEmail()
    {
        var root = Root("PnlBindEmail");
        var bg = Window(root, "imageBg");
        Label(bg, "textBindingTitle", 0, 260);
        // The three fields are 70 apart and 48 high, which leaves 22 between them.
        Field(bg, "inputUsename", 0, 180);
        Field(bg, "inputPassword", 0, 110).ContentType = ContentType.Password;
        Field(bg, "inputconfirmPwd", 0, 40).ContentType = ContentType.Password;
        var captcha = Group(bg, "negoCaptcha", 0, -40, 640, 64);
        // At 240 wide the field spans -240 to 0 within the group, leaving the right side to the
        // send button.
        Field(captcha, "inputCaptcha", -120, 0, 240);
        // Btn names the caption textSendEmail, but it has to be found as textSend, so it is
        // renamed here.
        Btn(captcha, "btnSendEmail", "", 140, 0).Node.Find("textSendEmail")!.Name = "textSend";
        Btn(bg, "btnBind1", "Link", 0, -160);
        Btn(bg, "btnClose", "X", 300, 260);
        return root;
    }

    static Node ForgetPwd()
    {
        var root = Root("PnlForgetPwd");
        var bg = Window(root, "imageBg");
        Field(bg, "inputUsename", 0, 180);
        // Each password field sits at the centre of a group of its own, so the group sets the row
        // and the path gains a level, as in goNew/inputPassword1.
        Field(Group(bg, "goNew", 0, 110, 640, 56), "inputPassword1", 0, 0).ContentType = ContentType.Password;
        Field(Group(bg, "goConfirm", 0, 40, 640, 56), "inputPassword2", 0, 0).ContentType = ContentType.Password;
        var captcha = Group(bg, "goCaptcha", 0, -40, 640, 64);
        Field(captcha, "inputCaptcha", -120, 0, 240);
        Btn(captcha, "btnSendEmail", "", 140, 0).Node.Find("textSendEmail")!.Name = "textSend";
        Btn(bg, "btnOk", "Reset", 0, -160);
        Btn(bg, "btnClose", "X", 300, 260);
        return root;
    }

    static Node ChangePwd()
    {
        var root = Root("PnlChangePwd");
        var bg = Window(root, "imageBg");
        var email = Field(bg, "inputUsename", 0, 180);
        // A second text over the same field, beside the label named Text that Field makes; it is
        // found at inputUsename/textEmail.
        Txt(Stretch(Ui("textEmail", email.Node)));
        Field(Group(bg, "goOrigin", 0, 110, 640, 56), "inputOrigin", 0, 0).ContentType = ContentType.Password;
        Field(Group(bg, "goNew", 0, 40, 640, 56), "inputNew", 0, 0).ContentType = ContentType.Password;
        // With four rows at steps of 70 from 180, the last is at -30, which still leaves room
        // above the button at -140.
        Field(Group(bg, "goConfirm", 0, -30, 640, 56), "inputConfirm", 0, 0).ContentType = ContentType.Password;
        Btn(bg, "btnConfirm", "Change", 0, -140);
        Btn(bg, "btnClose", "X", 300, 260);
        return root;
    }
}
