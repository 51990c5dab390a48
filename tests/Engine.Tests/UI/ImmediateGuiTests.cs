/*
 * Checks the immediate-mode GUI pass: which scripts get their OnGUI call, in what order, and what
 * buttons and rotated textures do. The nested scripts either write a name per call or draw a small
 * overlay, and the tests read those lists and counters after stepping a UiHost. A step has to come
 * between a change to the hierarchy and the check of it, since OnGUI runs only inside a frame.
 */
using System.Numerics;

namespace Cityborne.Engine.Tests.UI;

[Collection("UI screen")]
public class ImmediateGuiTests
{
    /// <summary>
    /// The rotation is applied after the box and button have been issued, so it turns the texture
    /// and leaves the button's hit area where its rectangle says.
    /// </summary>
    public sealed class Overlay : Script
    {
        public int clicks;
        public float angle;
        protected internal override void OnGUI()
        {
            GUI.Box(new Rect(0, 0, 300, 200), "Loading");
            if (GUI.Button(new Rect(20, 40, 200, 50), "Retry")) clicks++;
            GUIUtility.RotateAroundPivot(angle, new Vector2(500, 100));
            GUI.DrawTexture(new Rect(450, 50, 100, 100), Texture2D.white);
        }
    }

    /// <summary>Writes its object's name each GUI pass.</summary>
    public sealed class Panel : Script
    {
        /// <summary>
        /// Set by the test after AddComponent, so it can still be null when the script exists;
        /// OnGUI then writes nothing.
        /// </summary>
        public List<string>? log;
        protected internal override void OnGUI() => log?.Add(gameObject.name);
    }

    [Fact]
    public void The_gui_pass_calls_enabled_panels_in_hierarchy_order_and_skips_switched_off_ones()
    {
        using var ui = new UiHost(1280, 720);
        var log = new List<string>();
        // Parents the object before adding the panel, so the script first appears already in its
        // final place in the hierarchy.
        Panel Make(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            var p = go.AddComponent<Panel>();
            p.log = log;
            return p;
        }
        // Clears before stepping and returns a copy, so a result holds the names from one frame
        // and is not changed by the next pass.
        List<string> Pass() { log.Clear(); ui.Step(); return log.ToList(); }

        var a = Make("a");
        var b = Make("b");
        // Made last, but under the first root: drawn before the second root's panel.
        var a1 = Make("a1", a.transform);
        Assert.Equal(new[] { "a", "a1", "b" }, Pass());

        // Moving a1 under b changes its turn from between the roots to after b, although no panel
        // was created or removed.
        a1.transform.SetParent(b.transform, false);
        Assert.Equal(new[] { "a", "b", "a1" }, Pass());

        // Two ways of switching off are mixed here: b's script alone is disabled, so its child a1
        // still draws, while a's whole object is inactive.
        b.enabled = false;
        a.gameObject.SetActive(false);
        Assert.Equal(new[] { "a1" }, Pass());

        b.enabled = true;
        a.gameObject.SetActive(true);
        EngineObject.Destroy(a1.gameObject);
        ui.Step();
        Assert.Equal(new[] { "a", "b" }, Pass());
    }

    [Fact]
    public void A_button_fires_once_on_release_over_it_and_the_spinner_turns_about_its_pivot()
    {
        using var ui = new UiHost(1280, 720);
        var overlay = new GameObject("overlay").AddComponent<Overlay>();
        overlay.angle = 90f;
        var list = DrawList2D.For(ui.host);
        var seen = new List<DrawCommand2D>();
        // Copies the frame's commands and then empties the shared list, so seen holds one frame
        // only. Without the clearing, the single-texture check below would count textures from
        // several frames.
        ui.host.AddSystem(EnginePhase.Gui, 10, () => { seen.Clear(); seen.AddRange(list.Commands); list.Clear(); });
        // GUI (20..220, 40..90 from the top) is screen y 630..680.
        var inside = new Vector2(100, 720 - 60);
        // The press alone must not count; the click comes in the frame that sees the release.
        // Screen y 660 is GUI y 720 - 660 = 60, within 40..90.
        InputState.SimulateMouse(inside, 0, true); ui.Step();
        Assert.Equal(0, overlay.clicks);
        InputState.SimulateMouse(inside, 0, false); ui.Step();
        Assert.Equal(1, overlay.clicks);
        // Further frames with the button up must not repeat the click.
        ui.Step(3);
        Assert.Equal(1, overlay.clicks);

        // A press that starts on the button but is released at (600, 300), outside it, gives no
        // click.
        InputState.SimulateMouse(inside, 0, true); ui.Step();
        InputState.SimulateMouse(new Vector2(600, 300), 0, false); ui.Step();
        Assert.Equal(1, overlay.clicks);

        // The command keeps the unrotated rectangle and carries angle and pivot separately. The
        // pivot (500, 100) is the rectangle's own centre: 450 + 50 and 50 + 50.
        var spin = Assert.Single(seen, c => c.kind == DrawCommandKind.Texture);
        Assert.Equal(90f, spin.rotation, 3);
        Assert.Equal(new Vector2(500, 100), spin.a);
        Assert.Equal(new Rect(450, 50, 100, 100), spin.rect);
    }

    public sealed class Named : Script
    {
        /// <summary>
        /// Shared by all instances and alive between tests, so it is emptied before use.
        /// </summary>
        public static readonly List<string> drawn = new();
        protected internal override void OnGUI() => drawn.Add(name);
    }

    [Fact]
    public void The_pass_draws_the_scripts_of_active_objects_in_hierarchy_order_as_they_come_and_go()
    {
        using var ui = new UiHost(1280, 720);
        Named.drawn.Clear();
        string Pass() { Named.drawn.Clear(); ui.Step(); return string.Join(" ", Named.drawn); }
        // Adds the script while the object is still a root and parents it afterwards, the reverse
        // of the other test's helper, so the draw order has to follow a later move.
        GameObject Make(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            go.AddComponent<Named>();
            if (parent != null) go.transform.SetParent(parent, false);
            return go;
        }
        var a = Make("a");
        var b = Make("b");
        var a1 = Make("a1", a.transform);
        var a0 = Make("a0", a.transform);
        // a0 was made after a1 but is moved to the front of a's children, so sibling order
        // decides, not creation order.
        a0.transform.SetSiblingIndex(0);
        var kept = Make("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // The template carries the script too, yet its name is missing from the expected pass;
        // only its instantiated copy draws later on.
        var template = GameObject.CreateTemplate("template");
        template.AddComponent<Named>();
        Assert.Equal("a a0 a1 b kept", Pass());

        b.transform.SetSiblingIndex(0);
        a1.GetComponent<Named>()!.enabled = false;
        Assert.Equal("b a a0 kept", Pass());

        // Deactivating a also silences its child a0, whose own script stays enabled.
        a.SetActive(false);
        var copy = (GameObject)EngineObject.Instantiate(template);
        copy.name = "copy";
        Assert.Equal("b copy kept", Pass());

        a.SetActive(true);
        a1.GetComponent<Named>()!.enabled = true;
        a0.transform.SetParent(b.transform, false);
        EngineObject.Destroy(kept);
        Assert.Equal("b a0 a a1 copy", Pass());

        // Only the script goes, not the object, so a1 below it still draws. The second script on
        // a0 makes that name appear twice in a row.
        EngineObject.Destroy(a.GetComponent<Named>()!);
        a0.AddComponent<Named>();
        Assert.Equal("b a0 a0 a1 copy", Pass());
    }
}
