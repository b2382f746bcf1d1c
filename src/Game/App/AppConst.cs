using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.App;

/// <summary>The application's constants and build settings, in one place so that every feature reads the same.</summary>
public static class AppConst
{
    public const int kHightFrameRate = 60;
    public const int kMidiumFrameRate = 33;
    public const int kLowFrameRate = 25;
    public const int kNetTimeout = 10;
    public const int kWebRequestTimeout = 60;
    public const int kVItemToPropType = 1;
    public const string kLanguage = "zh-cn";
    public const bool kUseTestTool = false;
    public const string kChannelKey = "release";
    public const bool kSDKLogin = true;
    public const string kPatchRootName = "patch";
    public const string kBundleRootName = "assetbundles";
    public const string kManifestFileName = "assetbundles";
    public const string kAssetListFileName = "asset_list.json";
    public const string kABListFileName = "assetbundle_list.json";
    public const bool kUseBundle = true;
    public const bool kUpdateBundle = true;
    public const bool BundleEncry = true;
    public const bool LoadAssetsAsync = true;

    /// <summary>Every desktop takes the Windows folder of the patch server and the Windows map of the channel list.</summary>
    public const string kDesktopPlatform = "win64";

    /// <summary>Path of the channel list on the maker's web host.</summary>
    public const string kChannelListPath = "/web-json/qrv-channel.json";

    /// <summary>Folder of the skeletal-animation figure templates: "{0}" is both the folder and the file name.</summary>
    public const string KFigurePath = "Assets/Res/Figures/{0}/{0}";

    /// <summary>A decorative skeletal animation by its id, kept as the figures are.</summary>
    public const string KAnimModelPath = KFigurePath;

    public const string AppID = "com.dustwell.game";

    public const int referenceWidth = 1280;
    public const int referenceHeight = 720;

    public static readonly Vector2 referenceResolution = new(referenceWidth, referenceHeight);
    public static readonly Vector3 rootScale = new(0.013889f, 0.013889f, 0.013889f);
    public static readonly Color nightFallColor = new(0.925f, 0.51f, 0.353f, 1f);
    public static readonly Color nightColor = new(0.173f, 0.251f, 0.545f, 1f);

    /// <summary>The channel-list address; its host is a setting of the launch.</summary>
    public static string kTransferServerURL => AppContext.launch.channelListUrl;

    public static string builtinFilesPath => AppContext.launch.builtinFolder;

    public static string kBundlePath => Path.Combine(AppContext.launch.dataFolder, kBundleRootName).Replace('\\', '/');
}

/// <summary>Names of the global shader values the client sets, and the text of the close-camera keyword.</summary>
public static class AppShaderPropertyID
{
    public const string _GlobalMultiCol = "_GlobalMultiCol";
    public const string _GlobalWind = "_GlobalWind";
    public const string _ShadowColor = "_ShadowColor";
    public const string _LightDir = "_LightDir";
    public const string CameraClose = "CameraClose";
}

/// <summary>Object tag names.</summary>
public static class Tag
{
    public const string kUntagged = "Untagged";
    public const string kLand = "land";
    public const string kUICamera = "UICamera";
    public const string kMainCamera = "MainCamera";
    public const string kBottomQuad = "BottomQuad";
    public const string kUIRoot = "UIRoot";
    public const string kGameApp = "GameApp";
    public const string kSelectable = "Selectable";
    public const string kSelectedGlint = "SelectedGlint";
    public const string kPlayer = "Player";
}

/// <summary>The start-up failures, carried by name in <see cref="EventDefines.StartError"/>.</summary>
public enum StartError
{
    None = 0,
    ServerInfoError = 1,
    VersionInfoError = 2,
    AppVersionExpired = 3,
    StorageNotEnough = 4,
    UpdateError = 5,
}
