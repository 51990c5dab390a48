/*
 * Builds the main menu scene and the small script that prints a slider's value. Build creates the
 * shared objects, the backdrop and the controllers, then the panels on one canvas, and last the
 * links between them. The main panel has to come first, because the mode, settings and reset
 * panels each need it as the target of their way back; its own buttons are passed out and linked
 * once those panels exist. One MenuPanelManager does the switching between panels, and two loading
 * controllers, one for the game and one for the benchmark, share a single loading overlay.
 */
using System.Numerics;
using Cityborne.Content.Audio;
using Cityborne.Content.Ui;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.GlobalComponent.Quality;
using Game.UI;

namespace Cityborne.Content;

/// <summary>
/// The main menu over the circling city: play (choose a mode), settings (quality, view distance and
/// a row the sound settings fill), reset progress behind a question, and quit. A device that has not
/// been measured is sent to the benchmark first.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The settings row the sound settings put their volume sliders into.</summary>
    public const string SoundSettingsRow = "SoundSettings";

    /// <summary>
    /// Anchor points as fractions of the parent. Offsets are measured from them to the centre of
    /// the element, so a box 96 high placed 90 above Bottom spans 42 to 138.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// The parameter is unused but has to stay, since SceneList stores this method as an
    /// Action&lt;Scene&gt;.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        CommonObjects.AddCrossSceneObjects();
        GameAudioObjects.CreateSceneMusic("MenuMusic");
        TitleBackdrop.Build(seed: 11, orbitRadius: 72f, orbitHeight: 40f, degreesPerSecond: 2.5f);
        // Only the menu clears this flag; the open world adds its QualityManager with the default
        // left in place.
        new GameObject("QualityManager").AddComponent<QualityManager>().AppliesViewDistance = false;

        var menu = new GameObject("Menu");
        var panels = menu.AddComponent<MenuPanelManager>();
        var ui = menu.AddComponent<UIMainMenu>();
        var overlay = CommonObjects.AddLoadingOverlay(menu);
        // This controller leads to the game and is handed to UIMainMenu below. The benchmark gets
        // a controller of its own on another object, so the two destinations never overwrite each
        // other.
        var toGame = menu.AddComponent<LoadingSceneController>();
        toGame.SceneToLoad = Constants.Scenes.GamePlay;
        toGame.Loader = overlay;
        menu.AddComponent<MenuPreSetter>().MenuPanelManager = panels;
        ui.PanelManager = panels;
        ui.SceneController = toGame;

        var canvas = UiKit.Canvas("MenuCanvas");
        // The buttons come back as out values because the panels they open are not built yet.
        var main = MainPanel(canvas, panels, ui, out var play, out var settingsButton, out var resetButton);
        var modes = ModePanel(canvas, panels, ui, main);
        var settings = SettingsPanel(canvas, panels, main);
        var reset = ResetPanel(canvas, panels, main);
        var loading = LoadingPanel(canvas);
        panels.FirstOpen = main;
        ui.LoadingPanel = loading;
        ui.ModeSelectionPanel = modes.gameObject;
        // Play already carries a call to UIMainMenu.Play from MainPanel, so this adds a second
        // call to the same click and does not replace the first.
        CommonObjects.Call(play, panels, nameof(MenuPanelManager.OpenPanel), modes);
        CommonObjects.Call(settingsButton, panels, nameof(MenuPanelManager.OpenPanel), settings);
        CommonObjects.Call(resetButton, panels, nameof(MenuPanelManager.OpenPanel), reset);

        // Created on every visit to the menu. Nothing here tests whether the device has been
        // measured; that decision is left to PerformanceSceneManager, and the FlowTour scene sets
        // PerformanceDetected before it builds this menu.
        var bench = new GameObject("PerformanceSceneManager");
        bench.AddComponent<PerformanceSceneManager>().MenuPanelManager = panels;
        var toBench = bench.AddComponent<LoadingSceneController>();
        toBench.SceneToLoad = Constants.Scenes.PerformanceScene;
        toBench.Loader = overlay;
    }

    /// <summary>
    /// Settings and reset are returned without a click handler, so the caller must link them or
    /// they do nothing. Play and quit get their UIMainMenu calls here.
    /// </summary>
    private static Animator MainPanel(RectTransform canvas, MenuPanelManager panels, UIMainMenu ui, out Button play, out Button settings, out Button reset)
    {
        // Anchored to the whole left edge: a height of 0 adds nothing to the parent's height, and
        // an x offset of 360, half the width of 720, puts the left side flush with the canvas.
        var side = UiKit.Rect(canvas, "MainPanel", new Vector2(0, 0), new Vector2(0, 1), new Vector2(720, 0), new Vector2(360, 0));
        UiKit.Panel(side, UiTheme.Panel, 0f);
        var title = UiKit.Label(side, "Title", SplashScene.Title, 124, Top, new Vector2(680, 160), new Vector2(0, -150), color: UiTheme.Accent);
        title.fontStyle = FontStyle.Bold;
        UiKit.Panel(side, "Rule", Top, new Vector2(360, 5), new Vector2(0, -238), UiTheme.Accent, 2.5f);
        UiKit.Label(side, "Tagline", SplashScene.Tagline, 36, Top, new Vector2(680, 56), new Vector2(0, -280), color: UiTheme.TextMuted);

        var size = new Vector2(560, 104);
        // The four buttons share one size and step down by 124 for a height of 104, so the gap is
        // 20. A new entry goes at the next step, -916.
        play = UiKit.Button(side, "Play", "Play", Top, size, new Vector2(0, -420), ButtonStyle.Primary, 48);
        play.onClick.AddPersistentCall(ui, nameof(UIMainMenu.Play));
        settings = UiKit.Button(side, "Settings", "Settings", Top, size, new Vector2(0, -544));
        reset = UiKit.Button(side, "ResetProgress", "Reset progress", Top, size, new Vector2(0, -668));
        var quit = UiKit.Button(side, "Quit", "Quit", Top, size, new Vector2(0, -792));
        // Two calls sit on this click, with UIMainMenu.Exit registered ahead of the call that ends
        // the application. Keep that order when adding more.
        quit.onClick.AddPersistentCall(ui, nameof(UIMainMenu.Exit));
        quit.onClick.AddPersistentCall(panels, nameof(MenuPanelManager.ExitApplication));
        UiKit.Label(side, "Version", "Version " + Application.version, 24, Bottom, new Vector2(680, 40), new Vector2(0, 50), color: UiTheme.TextMuted);
        UiKit.Label(side, "Hint", "Arrows or stick to move  ·  Enter or A to choose", 24, Bottom, new Vector2(680, 40), new Vector2(0, 90), color: UiTheme.TextMuted);
        CommonObjects.Focus(side, play);
        return CommonObjects.MakePanel(side);
    }

    /// <summary>
    /// Only the open-world card gets click handlers. To bring another mode to life, pass true to
    /// Card and add its calls to the button it returns, as is done for the first one.
    /// </summary>
    private static Animator ModePanel(RectTransform canvas, MenuPanelManager panels, UIMainMenu ui, Animator main)
    {
        var root = UiKit.Fill(canvas, "ModeSelectionPanel");
        UiKit.Panel(root, UiTheme.Scrim, 0f);
        UiKit.Label(root, "Title", "Choose a mode", 80, Top, new Vector2(1400, 120), new Vector2(0, -170)).fontStyle = FontStyle.Bold;
        var world = Card(root, "OpenWorld", "Open world", "Roam the city, fly, climb and fight crime", new Vector2(-540, 10), true);
        // The mode choice is registered ahead of StartGame, so that the start follows the
        // selection.
        world.onClick.AddPersistentCall(ui, nameof(UIMainMenu.OnClickCareerModeBtn));
        world.onClick.AddPersistentCall(ui, nameof(UIMainMenu.StartGame));
        Card(root, "CarMegaRamp", "Car mega-ramp", "Launch cars off a giant ramp", new Vector2(0, 10), false);
        Card(root, "BikeMegaRamp", "Bike mega-ramp", "Stunt bikes over the rooftops", new Vector2(540, 10), false);
        var back = UiKit.Button(root, "Back", "Back", Bottom, new Vector2(360, 96), new Vector2(0, 150));
        CommonObjects.Call(back, panels, nameof(MenuPanelManager.OpenPanel), main);
        back.gameObject.AddComponent<BackButton>();
        CommonObjects.Focus(root, world);
        return CommonObjects.MakePanel(root);
    }

    /// <summary>A mode card; a mode whose content is not there yet is shown greyed with a "Coming soon" badge.</summary>
    private static Button Card(RectTransform parent, string name, string heading, string text, Vector2 position, bool available)
    {
        // The button's own caption is left empty because the heading and the text are added as
        // separate labels. The cards are 480 wide and 540 apart, which leaves 60 between them.
        var b = UiKit.Button(parent, name, "", Centre, new Vector2(480, 400), position, available ? ButtonStyle.Primary : ButtonStyle.Secondary);
        var ink = available ? UiTheme.TextDark : UiTheme.TextMuted;
        UiKit.Label(b, "Heading", heading, 52, Centre, new Vector2(440, 80), new Vector2(0, 60), color: ink).fontStyle = FontStyle.Bold;
        var body = UiKit.Label(b, "Text", text, 30, Centre, new Vector2(400, 110), new Vector2(0, -40), color: ink);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        if (!available)
        {
            // Takes the card out of use as well as greying it, so a mode without handlers cannot
            // be clicked.
            b.interactable = false;
            var badge = UiKit.Panel(b, "Badge", new Vector2(0.5f, 0f), new Vector2(260, 56), new Vector2(0, 60), UiTheme.AccentDim, 28f);
            UiKit.Label(badge, "Coming soon", 28, TextAnchor.MiddleCenter, UiTheme.Text).fontStyle = FontStyle.Bold;
        }
        return b;
    }

    private static Animator SettingsPanel(RectTransform canvas, MenuPanelManager panels, Animator main)
    {
        var root = UiKit.Fill(canvas, "SettingsPanel");
        UiKit.Panel(root, UiTheme.Scrim, 0f);
        var box = UiKit.Panel(root, "Box", Centre, new Vector2(1120, 1000), Vector2.Zero, UiTheme.PanelSolid);
        UiKit.Label(box, "Title", "Settings", 72, Top, new Vector2(1000, 100), new Vector2(0, -80)).fontStyle = FontStyle.Bold;

        UiKit.Label(box, "QualityLabel", "Graphics quality", 36, Top, new Vector2(960, 50), new Vector2(0, -170), TextAnchor.MiddleLeft, UiTheme.TextMuted);
        // The position in this list is cast to QualityLvls below, so the order must match the
        // enum's values. The names also become part of the object names, such as QualityLow.
        string[] names = ["Low", "Medium", "High", "Ultra"];
        Button? first = null;
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at -360, -120, 120 and 360. With a width of 225 the gap is 15, and the
            // row spans 945 of the 960 units the labels use.
            var b = UiKit.Button(box, "Quality" + names[i], "", Top, new Vector2(225, 96), new Vector2(-360 + 240 * i, -250));
            var off = UiKit.Panel(UiKit.Fill(b, "Off"), new Color(1, 1, 1, 0f), UiTheme.ButtonRadius);
            // The state layers cover the button, so they must not catch the pointer, or they could
            // take the click meant for it. The same goes for the On layer and its underline.
            off.raycastTarget = false;
            var on = UiKit.Panel(UiKit.Fill(b, "On"), UiTheme.Accent with { a = 0.22f }, UiTheme.ButtonRadius);
            on.raycastTarget = false;
            UiKit.Panel(on, "Underline", new Vector2(0.5f, 0f), new Vector2(150, 6), new Vector2(0, 12), UiTheme.Accent, 3f).raycastTarget = false;
            UiKit.Label(b, names[i], 36).fontStyle = FontStyle.Bold;
            var q = b.gameObject.AddComponent<QualityButton>();
            q.QualityLvl = (QualityLvls)i;
            q.ApplyNow = true;
            q.OnStateObject = on.gameObject;
            q.OffStateObject = off.gameObject;
            b.onClick.AddPersistentCall(q, nameof(QualityButton.SetQualityLvl));
            // Keeps the Low button, the first one made, as the panel's initial focus. The loop
            // runs four times, so it is set by the time Focus is called.
            first ??= b;
        }

        UiKit.Label(box, "ViewLabel", "View distance", 36, Top, new Vector2(960, 50), new Vector2(0, -370), TextAnchor.MiddleLeft, UiTheme.TextMuted);
        var row = UiKit.Rect(box, "ViewDistance", Top, new Vector2(960, 70), new Vector2(0, -440));
        // The last three arguments are the lower limit, the upper limit and the starting value, so
        // this slider is created at its minimum.
        var slider = UiKit.Slider(row, "Slider", new Vector2(0f, 0.5f), new Vector2(780, 50), new Vector2(390, 0), QualityManager.MinFarClipPlane, QualityManager.MaxFarClipPlane, QualityManager.MinFarClipPlane);
        slider.wholeNumbers = true;
        var value = UiKit.Label(row, "Value", "", 34, new Vector2(1f, 0.5f), new Vector2(160, 60), new Vector2(-80, 0), TextAnchor.MiddleRight);
        var shown = row.gameObject.AddComponent<SliderValueLabel>();
        shown.slider = slider; shown.label = value; shown.format = "{0:0} m";
        var qs = row.gameObject.AddComponent<QualitySlider>();
        qs.ApplyNow = true;
        slider.onValueChanged.AddPersistentCallWithValue(qs, nameof(QualitySlider.ChangeValue));

        TrafficDensityRow(box);
        // This row is 200 high around -760, so it ends at -860, while the Back button starts at
        // -862 in a box 1000 high. Taller sound settings need a taller box.
        SoundSettingsPanel.Build(UiKit.Rect(box, SoundSettingsRow, Top, new Vector2(960, 200), new Vector2(0, -760)));

        var back = UiKit.Button(box, "Back", "Back", Bottom, new Vector2(360, 96), new Vector2(0, 90), ButtonStyle.Primary);
        CommonObjects.Call(back, panels, nameof(MenuPanelManager.OpenPanel), main);
        back.gameObject.AddComponent<BackButton>();
        CommonObjects.Focus(root, first!);
        return CommonObjects.MakePanel(root);
    }

    /// <summary>How many cars and people the city keeps round the player, within what the device allows.</summary>
    private static void TrafficDensityRow(Component box)
    {
        UiKit.Label(box, "TrafficLabel", "Traffic density", 36, Top, new Vector2(960, 50), new Vector2(0, -530), TextAnchor.MiddleLeft, UiTheme.TextMuted);
        var row = UiKit.Rect(box, "TrafficDensity", Top, new Vector2(960, 70), new Vector2(0, -600));
        // The limits depend on the memory of the device, so the slider's ends can differ from one
        // device to another. The figure shown is a pedestrian count, although the label speaks of
        // traffic.
        var range = QualityManager.RowFor(DeviceMemory.Megabytes);
        var slider = UiKit.Slider(row, "Slider", new Vector2(0f, 0.5f), new Vector2(780, 50), new Vector2(390, 0), range.MinPedestrians, range.MaxPedestrians, QualityManager.CountPedestrians);
        slider.wholeNumbers = true;
        var value = UiKit.Label(row, "Value", "", 34, new Vector2(1f, 0.5f), new Vector2(160, 60), new Vector2(-80, 0), TextAnchor.MiddleRight);
        var shown = row.gameObject.AddComponent<SliderValueLabel>();
        shown.slider = slider; shown.label = value; shown.format = "{0:0}";
        var ts = slider.gameObject.AddComponent<Game.Traffic.TrafficSlider>();
        slider.onValueChanged.AddPersistentCallWithValue(ts, nameof(Game.Traffic.TrafficSlider.ChangeDensity));
    }

    /// <summary>
    /// Both answers lead back to the main panel; only Yes also resets the saves, and that call is
    /// registered ahead of the panel change.
    /// </summary>
    private static Animator ResetPanel(RectTransform canvas, MenuPanelManager panels, Animator main)
    {
        var root = UiKit.Fill(canvas, "ResetPanel");
        UiKit.Panel(root, UiTheme.Scrim, 0f);
        var box = UiKit.Panel(root, "Box", Centre, new Vector2(980, 520), Vector2.Zero, UiTheme.PanelSolid);
        UiKit.Label(box, "Title", "Reset progress?", 64, Top, new Vector2(900, 100), new Vector2(0, -90)).fontStyle = FontStyle.Bold;
        // This text is a promise to the player about what is lost and what stays. Change it
        // together with MenuPanelManager.ResetSaves, which does the work.
        var body = UiKit.Label(box, "Text", "Money, level, upgrades, equipment, purchases and missions start over; the gems you earned stay. Graphics and sound settings are kept.", 34, Top, new Vector2(820, 150), new Vector2(0, -220), color: UiTheme.TextMuted);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        var yes = UiKit.Button(box, "Yes", "Yes, reset", Bottom, new Vector2(340, 96), new Vector2(-200, 100), ButtonStyle.Danger);
        yes.onClick.AddPersistentCall(panels, nameof(MenuPanelManager.ResetSaves));
        CommonObjects.Call(yes, panels, nameof(MenuPanelManager.OpenPanel), main);
        var no = UiKit.Button(box, "No", "No", Bottom, new Vector2(340, 96), new Vector2(200, 100));
        CommonObjects.Call(no, panels, nameof(MenuPanelManager.OpenPanel), main);
        no.gameObject.AddComponent<BackButton>();
        // Focus starts on No, so pressing Enter straight after the panel opens does not wipe the
        // progress.
        CommonObjects.Focus(root, no);
        return CommonObjects.MakePanel(root);
    }

    /// <summary>The full-screen card under the loading overlay's spinner and bar.</summary>
    private static Animator LoadingPanel(RectTransform canvas)
    {
        var root = UiKit.Fill(canvas, "LoadingPanel");
        // White leaves the gradient's own colours untinted. Its alpha runs between 0.97 and 0.92,
        // so the scene behind still shows through faintly.
        UiKit.Panel(root, Color.white, 0f).sprite = UiKit.Gradient(new Color(0.03f, 0.04f, 0.07f, 0.97f), new Color(0.08f, 0.12f, 0.22f, 0.92f));
        UiKit.Label(root, "Title", "Loading the city…", 64, Centre, new Vector2(1400, 100), new Vector2(0, 0)).fontStyle = FontStyle.Bold;
        UiKit.Label(root, "Tip", "Tip: press Escape or Start to pause the game", 34, Centre, new Vector2(1400, 60), new Vector2(0, -90), color: UiTheme.TextMuted);
        return CommonObjects.MakePanel(root);
    }
}

/// <summary>Shows a slider's value next to it.</summary>
public sealed class SliderValueLabel : Script
{
    public Slider? slider;
    public Text? label;
    /// <summary>
    /// A composite format string whose {0} is the slider's value: with "{0:0} m" a value of 270
    /// reads "270 m".
    /// </summary>
    public string format = "{0:0}";

    /// <summary>
    /// Reads the slider every frame, so a value set from code shows up as well as one dragged by
    /// the player. Nothing is written until both references are set, which happens after the
    /// component is added. The invariant culture keeps the number's form the same on every system
    /// language.
    /// </summary>
    protected override void LateUpdate()
    {
        if (slider != null && label != null) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, slider.value);
    }
}
