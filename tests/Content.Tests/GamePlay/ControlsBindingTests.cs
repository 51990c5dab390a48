/*
 * Checks that the bindings in force decide both what the keys do and what the help says. The first
 * two tests bind a bare host through Bound and compare help rows and the controls line, the second
 * against the README on disk. The third plays the full rig with an edited bindings file and
 * follows the map and the pause through a series of key presses, where each press depends on the
 * state the last one left.
 */
using Cityborne.Content.Hud;
using Cityborne.Content.TouchControls;
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Cityborne.Content.Tests.GamePlay;

/// <summary>What the keys do is what the bindings in force say, and the help and the README list the same.</summary>
public class ControlsBindingTests
{
    /// <summary>
    /// The change runs after the defaults are set, so it can remove or add to them.
    /// </summary>
    private static InputManager Bound(EngineHost host, Action<InputManager>? change = null)
    {
        var m = InputManager.For(host);
        m.SetBindings(DesktopBindings.All());
        change?.Invoke(m);
        return m;
    }

    /// <summary>
    /// When no row has the label, the default element comes back and its keys are null; the test
    /// reads that as a missing row.
    /// </summary>
    private static List<string>? Row(InputManager m, string label) =>
        DesktopBindings.HelpRows(m).FirstOrDefault(r => r.label == label).keys;

    [Fact]
    public void The_help_rows_follow_the_bindings_in_force_including_new_and_rebound_names()
    {
        using var host = new EngineHost();
        var m = Bound(host, m =>
        {
            // The old binding is removed before the new one is added, so the row is expected to
            // show K alone and not K beside the default keys.
            m.Remove("Jump");
            m.Add(InputAxis.Button("Jump", KeyCode.K));
            m.Remove("Walk");
            m.Add(InputAxis.Button("Glide", KeyCode.G));
        });
        Assert.Equal(["K"], Row(m, "Jump / off a wall"));
        Assert.Equal(["Mouse", "Right stick"], Row(m, "Look"));
        Assert.Equal(["Tab", "Pad Back"], Row(m, "Map"));
        Assert.Equal(["Left mouse", "Pad RT"], Row(m, "Attack"));
        // Continuation rows join the row above; a name with no binding is left out; a new one shows by its name.
        Assert.Equal(["D/A", "Right/Left", "Left stick", "W/S", "Up/Down"], Row(m, "Move / steer and throttle"));
        Assert.Null(Row(m, "Walk"));
        Assert.Equal(["G"], Row(m, "Glide"));
        var labels = DesktopBindings.HelpRows(m).Select(r => r.label).ToList();
        // Distinct keeps the order, so the two lists are equal exactly when no label occurs twice.
        Assert.Equal(labels.Distinct(), labels);
        Assert.DoesNotContain(labels, l => DesktopBindings.NotInHelp.Contains(l) || l.Length == 0);

        var line = DesktopBindings.ControlsLine(m);
        Assert.Contains("Jump / off a wall: K;", line);
        Assert.Contains("Look: Mouse;", line);
        // The line leaves out gamepad keys that the rows do list: Look has Mouse and Right stick
        // above, but just Mouse here.
        Assert.DoesNotContain("Pad", line);
        Assert.DoesNotContain("stick", line);
    }

    [Fact]
    public void The_readme_controls_line_is_the_one_the_default_bindings_make()
    {
        using var host = new EngineHost();
        var expected = DesktopBindings.ControlsLine(Bound(host));
        // The search climbs from the test binaries' folder to the nearest parent with a README.md,
        // and ends in null if the root is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Runs of spaces and line breaks shrink to one space, so the README may wrap its line
        // anywhere.
        static string Flat(string s) => string.Join(' ', s.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        var readme = Flat(File.ReadAllText(Path.Combine(dir!.FullName, "README.md")));
        Assert.True(readme.Contains(Flat(expected)), $"README's controls line should read:\n{expected}");
    }

    [Fact]
    public void The_full_map_opens_on_its_rebound_key_closes_on_the_pause_key_without_pausing_and_stays_shut_while_paused()
    {
        using var run = new RigRun();
        // The player's own file: the map on J instead of Tab.
        var path = Path.Combine(Path.GetTempPath(), $"cityborne-bindings-{Guid.NewGuid():N}.json");
        try
        {
            // Saving first gives a complete file in which one entry is changed, so the other
            // bindings stay as they were when it is applied.
            InputManager.For(run.Host).Save(path);
            var json = JArray.Parse(File.ReadAllText(path));
            var map = json.First(a => (string?)a["name"] == FullMapToggle.ToggleButton);
            map["positive"] = nameof(KeyCode.J);
            File.WriteAllText(path, json.ToString());
            DesktopBindings.Apply(run.Host, path);
        }
        finally { File.Delete(path); }
        new GameObject("UIGameController").AddComponent<UIGameController>();
        var toggle = EngineObject.FindObjectOfType<FullMapToggle>()!;

        // One frame down and one frame up, so that a second press of the same key counts as a new
        // one.
        void Press(KeyCode key)
        {
            InputState.SimulateKey(key, true);
            run.Host.Step(RigRun.Dt);
            InputState.SimulateKey(key, false);
            run.Host.Step(RigRun.Dt);
        }

        Press(KeyCode.Tab);
        Assert.False(toggle.IsOpen, "the old key still opens the map");
        Press(KeyCode.J);
        Assert.True(toggle.IsOpen);
        Assert.True(Game.MiniMap.MiniMap.Instance!.IsFullScreen);
        Press(KeyCode.Escape);
        Assert.False(toggle.IsOpen);
        Assert.False(GameplayUtils.OnPause, "closing the map also paused the game");
        // The same key now finds the map shut, so this time it pauses the game.
        Press(KeyCode.Escape);
        Assert.True(GameplayUtils.OnPause);
        Press(KeyCode.J);
        Assert.False(toggle.IsOpen, "the map opened in the pause");
        GameplayUtils.ResumeGame();
        Press(KeyCode.J);
        Assert.True(toggle.IsOpen);
        Press(KeyCode.J);
        Assert.False(toggle.IsOpen);
        Assert.Empty(run.Host.Exceptions);
    }
}
