using Velkin.Game.Base;
namespace Velkin.Game.Base;

/// <summary>
/// The resource paths and child paths that builders and the code that looks them up share, so a rename
/// changes both sides. Paths under the project's resource root are named relative to it (see
/// <see cref="UnderRoot"/>); the others are whole resource paths. Every path here has its entry in the
/// content manifest (content/ContentManifest.cs), and the manifest test fails for one that has none.
/// </summary>
public static class ContentPaths
{
    /// <summary>The text resource naming the project's resource folder.</summary>
    public const string ResourceRootFile = "ResourceRoot";

    /// <summary>The text resource listing the valid language codes, comma-separated.</summary>
    public const string ValidLanguages = "ValidLanguages";

    public const string TranslationFolder = "Common/Translation";
    public const string CommonCostumesFolder = "Common/Costumes";
    /// <summary>The display dolls of the two drivers, dressed with a costume's meshes.</summary>
    public const string DollMale = CommonCostumesFolder + "/DollMale";
    public const string DollFemale = CommonCostumesFolder + "/DollFemale";
    /// <summary>The folder of the costumes' display animations, one controller per animation name.</summary>
    public const string CostumeAnimationsFolder = CommonCostumesFolder + "/Animations";
    /// <summary>The driver crash effects, each named after its effect.</summary>
    public const string CostumeEffectsFolder = CommonCostumesFolder + "/CostumeEffects";
    public const string TranslationSwapperDatabase = "Common/TranslationSwapperDatabase";
    public const string DefaultLoadingPicture = "Common/DefaultLoadingScreen.jpg";
    /// <summary>The loading picture that covers a restart from the end of the exit fade until the bridge scene is up.</summary>
    public const string LoadingCover = "Common/LoadingCover";
    public const string PaletteFolder = "UIPalettes";
    public const string DistanceFieldFolder = "UISdf";
    public const string PopupDialog = "Popups/PopupDialog";
    public const string DynamicDialog = "Popups/DynamicDialog";
    /// <summary>The game-over screen's end-of-run banners, one object per banner id.</summary>
    public const string EndOfRunBanners = "Interface/EndOfRunBanners";
    public const string CommonPropsFolder = "Common/Props";
    public const string NotificationIconsFolder = "Common/NotificationIcons";
    /// <summary>The theme menu's pictures, one per theme and one for the random choice.</summary>
    public const string ThemeIconsFolder = "Common/ThemeIcons";
    public const string FilterRules = "Common/VertexFilters/filter_rules";
    public const string VertexFiltersFolder = "Common/VertexFilters";
    public const string SoundsFolder = "Common/Sounds";
    public const string ChristmasMusic = "Common/Music_Christmas";
    /// <summary>The crash debris' material, tinted with each vehicle's paint.</summary>
    public const string CarPaintMaterial = "Materials/CarPaint";
    /// <summary>The game scene's sun that beats in slow motion and flashes at explosions.</summary>
    public const string HeartBeatLight = "Common/HeartBeatLight";

    // Under the resource root.
    public const string SplashAudio = "SplashAudio";
    public const string VehicleSet = "VehicleSet";
    public const string DriverSet = "DriverSet";
    public const string CostumeSet = "CostumeSet";
    public const string Missions = "missions";
    public const string SectionsFolder = "Sections";
    public const string SectionRules = "rules";
    public const string PropRules = "prop_rules";
    public const string PropsFolder = "Props";
    public const string VehiclesFolder = "Vehicles";
    public const string DriversFolder = "Drivers";
    public const string CostumesFolder = "Costumes";
    public const string ProjectTranslationFolder = "Translation";
    public const string SeasonsFolder = "Seasons";
    public const string Intro = "Intro";
    public const string IntroRoadSection = "IntroRoadSection";
    /// <summary>Templates the title-screen backdrop spawns by theme.</summary>
    public const string LandmarksFolder = "Landmarks";
    public const string CameraRig = "CameraRig";
    public const string SkyBoxFolder = "SkyBox";
    /// <summary>The games-service configuration (absent in the desktop build, which signs in nowhere).</summary>
    public const string GamesServiceConfig = "config";
    public const string ThemeSet = "ThemeSet";
    public const string Music = "Music";
    public const string MusicOutro = "Music_Outro";
    /// <summary>The prize screen's stage of three crates.</summary>
    public const string PrizeSystem = "UIPrizeSystem";
    /// <summary>The smaller floor and roof of the crates that costumes come in.</summary>
    public const string CostumeCrate = CostumesFolder + "/CostumeCrate";
    /// <summary>The seasonal gift's box, stand and camera.</summary>
    public const string GiftSystem = "UIGiftSystem";
    /// <summary>The coin present's box and camera.</summary>
    public const string CoinPresent = "UICoinPresent";

    /// <summary>One face (0..5: +x, −x, +y, −y, +z, −z) of a theme's sky, below the resource root.</summary>
    public static string SkyFace(string themeAsset, int face) =>
        SkyBoxFolder + "/" + themeAsset + "/" + face.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>A path below the project's resource root.</summary>
    public static string UnderRoot(string root, string path) => root + "/" + path;

    /// <summary>The child paths of the popup templates that the dialogs read.</summary>
    public static class Popup
    {
        public const string Dialog = "Dialog";
        public const string MarginsDialog = "Margins/Dialog";
        public const string Header = "Header";
        public const string HeaderText = "Header/HeaderText";
        public const string BodyText = "Body/Text";
        public const string ContentText = "Content/Text";
        public const string ContentImage = "Content/ImageField";
        public const string Options = "Options";
        public const string ImageField = "ImageField";
        public const string FieldImage = "Image";
        public const string FieldSdf = "SDF";
    }
}
