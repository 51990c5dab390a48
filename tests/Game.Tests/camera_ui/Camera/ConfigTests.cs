/*
 * Checks the camera configuration tables: their built-in values, the blend from one mode to
 * another, and the JSON documents that change them. A Config holds a table of keys for each mode
 * in Params and a blend time for each mode in Transitions. Readers that take a mode name look into
 * that mode's table, while readers without one return the current blended value, which moves when
 * Advance is called. A document is registered with the host under "Config/" and the type name, and
 * must be there before the component is added. The tests therefore create the host first, then the
 * document, then the component.
 */
using System.Numerics;
using Cityborne.Engine;
using Game.Character;
using Game.Character.Configuration;

namespace Cityborne.Game.Tests.camera_ui.Camera;

public class ConfigTableTests
{
    /// <summary>
    /// Registers the document, if there is one, before adding the component, because the values are
    /// read while the component is being added. With null the component keeps its built-in values.
    /// </summary>
    private static T Make<T>(EngineHost host, string? document = null) where T : Config
    {
        if (document != null) host.Resources.Register("Config/" + typeof(T).Name, new TextAsset(typeof(T).Name, document));
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>
    /// Each row gives a type, its modes and the keys that every one of those modes must hold. The
    /// order counts, because the test compares the sequences element by element; a new mode or key
    /// has to be entered here at the same place as in the table.
    /// </summary>
    public static TheoryData<Type, string[], string[]> Tables => new()
    {
        { typeof(ThirdPersonConfigBIG),
          ["Default", "Crouch", "Aim", "Sprint", "Ragdoll", "MeleeAim", "WallClimb", "BigFoot", "MechSpider", "SuperFly", "SuperFlySprint", "SuperFlyNearWalls"],
          ["FOV", "Distance", "RotationSpeedX", "RotationSpeedY", "RotationYMax", "RotationYMin", "TargetOffset", "FollowCoef", "Spring", "DefaultYRotation", "AutoYRotation", "DeadZone", "Orthographic"] },
        { typeof(FlyConfig), ["Default", "Glide"],
          ["FOV", "Distance", "RotationSpeedX", "RotationSpeedY", "RotationYMax", "RotationYMin", "TargetOffset", "FollowCoef", "Spring", "AutoYRotation", "DeadZone",
           "WhenRotateSpeed", "SpeedRollback", "AutoResetTimeout", "AutoTurnMinSpeed", "AutoTurnMaxSpeed", "AutoTurnAcceleration", "AutoReset", "Orthographic"] },
        { typeof(CarConfig), ["Default", "Bike", "Tank", "Helicopter"],
          ["FOV", "Distance", "RotationSpeedX", "RotationSpeedY", "RotationYMax", "RotationYMin", "TargetOffset", "FollowCoef", "Spring", "DefaultYRotation", "AutoYRotation", "DeadZone",
           "WhenRotateSpeed", "SpeedRollback", "AutoResetTimeout", "AutoTurnMinSpeed", "AutoTurnMaxSpeed", "AutoTurnAcceleration", "AutoReset", "Orthographic"] },
        { typeof(CollisionConfig), ["Default", "Transformer"],
          ["MinDistance", "ReturnSpeed", "ClipSpeed", "IgnoreCollisionTag", "TransparentCollisionTag", "TargetSphereRadius", "RaycastTolerance", "TargetClipSpeed",
           "ReturnTargetSpeed", "SphereCastRadius", "SphereCastTolerance", "CollisionAlgorithm", "ConeRadius", "ConeSegments", "HeadOffset", "NearClipPlane"] },
        { typeof(DeadConfig), ["Default"], ["FOV", "Distance", "RotationSpeed", "Angle", "TargetOffset", "Collision", "Orthographic"] },
        { typeof(EmptyConfig), ["Default"], ["Orthographic"] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_configuration_holds_its_modes_and_keys_in_order_with_quarter_second_transitions(Type type, string[] modes, string[] keys)
    {
        using var host = new EngineHost { RethrowExceptions = true };
        // The type is known only at run time, so the component is added by Type and cast to the
        // shared base.
        var c = (Config)new GameObject("C").AddComponent(type);
        Assert.Equal(modes, c.Params.Keys);
        foreach (var m in modes)
        {
            // The same key list is checked for each mode, so a mode that lacks a key fails here,
            // before a blend could look for it.
            Assert.Equal(keys, c.Params[m].Keys);
            Assert.Equal(0.25f, c.Transitions[m]);
        }
        // A fresh configuration starts in Default without a call to SetCameraMode.
        Assert.Equal("Default", c.GetCurrentMode());
    }

    [Fact]
    public void The_authored_values_differ_from_Default_only_where_the_table_says()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var tp = Make<ThirdPersonConfigBIG>(host);
        // The tuples in this test list value, minimum and maximum in that order, so a failure
        // shows all three together.
        Assert.Equal((60f, 20f, 100f), (tp.GetFloat("Default", "FOV"), tp.GetFloatMin("Default", "FOV"), tp.GetFloatMax("Default", "FOV")));
        Assert.Equal((-80f, -80f, 0f), (tp.GetFloat("Default", "RotationYMin"), tp.GetFloatMin("Default", "RotationYMin"), tp.GetFloatMax("Default", "RotationYMin")));
        Assert.Equal((0f, -80f, 80f), (tp.GetFloat("Default", "DefaultYRotation"), tp.GetFloatMin("Default", "DefaultYRotation"), tp.GetFloatMax("Default", "DefaultYRotation")));
        // These modes are compared on FOV and FollowCoef together: the two aiming modes narrow the
        // view to 40, while the group below keeps the 60 of Default and differs in FollowCoef.
        foreach (var m in new[] { "Aim", "MeleeAim" }) Assert.Equal((40f, 0f), (tp.GetFloat(m, "FOV"), tp.GetFloat(m, "FollowCoef")));
        foreach (var m in new[] { "WallClimb", "BigFoot", "MechSpider", "SuperFly", "SuperFlySprint" }) Assert.Equal((60f, 0f), (tp.GetFloat(m, "FOV"), tp.GetFloat(m, "FollowCoef")));
        Assert.Equal((50f, -50f, 0f), (tp.GetFloat("SuperFlyNearWalls", "RotationYMax"), tp.GetFloat("SuperFlyNearWalls", "RotationYMin"), tp.GetFloat("SuperFlyNearWalls", "FollowCoef")));
        Assert.Equal(1f, tp.GetFloat("Sprint", "FollowCoef"));
        // Without a mode name this reads the current value, which is that of Default because no
        // other mode has been set.
        Assert.False(tp.GetBool("Orthographic"));

        var car = Make<CarConfig>(host);
        Assert.Equal((0.03f, 0.001f, 1f), (car.GetFloat("Helicopter", "SpeedRollback"), car.GetFloatMin("Helicopter", "SpeedRollback"), car.GetFloatMax("Helicopter", "SpeedRollback")));
        Assert.Equal((1.1f, 180f, 5f, 20f), (car.GetFloat("Tank", "AutoTurnAcceleration"), car.GetFloat("Tank", "AutoTurnMaxSpeed"), car.GetFloat("Tank", "AutoTurnMinSpeed"), car.GetFloat("Bike", "WhenRotateSpeed")));
        Assert.True(car.GetBool("Bike", "AutoReset"));

        var col = Make<CollisionConfig>(host);
        Assert.Equal("Simple", col.GetSelection("CollisionAlgorithm"));
        Assert.Equal(("Player", "CameraTransparent"), (col.GetString("IgnoreCollisionTag"), col.GetString("TransparentCollisionTag")));
        Assert.Equal(new Vector2(0.5f, 1f), col.GetVector2("ConeRadius"));
        // ConeSegments is stored and read as a float although it is a count, so the expected value
        // is 3f.
        Assert.Equal((1.6f, 0.01f, 3f), (col.GetFloat("HeadOffset"), col.GetFloat("NearClipPlane"), col.GetFloat("ConeSegments")));

        var dead = Make<DeadConfig>(host);
        Assert.Equal((0.5f, -10f, 50f), (dead.GetFloat("RotationSpeed"), dead.GetFloatMin("Default", "RotationSpeed"), dead.GetFloat("Angle")));
        Assert.True(dead.GetBool("Collision"));
    }

    /// <summary>
    /// A reader given a mode answers an unknown mode or key with a fixed value: -1 for a number, a
    /// zero vector, false or null. The reader without a mode throws instead, and its message must
    /// contain the key.
    /// </summary>
    [Fact]
    public void Readers_that_take_a_mode_fall_back_and_the_blended_reader_names_a_missing_key()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = Make<FlyConfig>(host);
        Assert.Equal(-1f, c.GetFloat("Nope", "FOV"));
        Assert.Equal(-1f, c.GetFloat("Default", "Nope"));
        Assert.Equal(Vector3.Zero, c.GetVector3("Nope", "TargetOffset"));
        Assert.False(c.GetBool("Nope", "AutoReset"));
        // The key exists but holds a range and not a string, so a mismatch of kind gives null,
        // just as a missing key would.
        Assert.Null(c.GetString("Default", "FOV"));
        var ex = Assert.Throws<KeyNotFoundException>(() => c.GetFloat("Nope"));
        Assert.Contains("Nope", ex.Message);
    }
}

public class ConfigBlendTests
{
    /// <summary>
    /// Walks one blend from Default to Transformer and turns back half-way. At t = 0.5 the weight
    /// is 0.625, so HeadOffset goes from 1.6 towards 3.6 and reaches 1.6 + 2 × 0.625 = 2.85, and
    /// ConeRadius reaches (1.125, 2.25).
    /// </summary>
    [Fact]
    public void Numbers_blend_by_LerpS2_and_flags_switch_on_the_first_step()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new GameObject("C").AddComponent<CollisionConfig>();
        c.SetFloat("Transformer", "HeadOffset", 3.6f);
        c.SetVector2("Transformer", "ConeRadius", new Vector2(1.5f, 3f));
        c.SetString("Transformer", "IgnoreCollisionTag", "Robot");
        c.SetSelection("Transformer", "CollisionAlgorithm", "Volumetric");
        // SetCameraMode returns true only when it starts a change: asking again for the mode
        // already set, or for an unknown one, returns false and leaves the blend as it is.
        Assert.True(c.SetCameraMode("Transformer"));
        Assert.False(c.SetCameraMode("Transformer"));
        Assert.False(c.SetCameraMode("Nope"));

        // A step of zero time already switches the string and the selection, which have no values
        // in between, while the number still stands at its start of 1.6.
        c.Advance(0f);
        Assert.Equal(("Robot", "Volumetric"), (c.GetString("IgnoreCollisionTag"), c.GetSelection("CollisionAlgorithm")));
        Assert.Equal(1.6f, c.GetFloat("HeadOffset"), 5);

        c.Advance(0.125f); // t = 0.5, weight 0.625
        Assert.Equal(1.6f + 2f * 0.625f, c.GetFloat("HeadOffset"), 5);
        Assert.Equal(new Vector2(0.5f + 0.625f, 1f + 2f * 0.625f), c.GetVector2("ConeRadius"));

        // Back before the end: the new blend starts from the values reached.
        Assert.True(c.SetCameraMode("Default"));
        // The zero step shows that turning back causes no jump: the new blend starts at 2.85, not
        // at the 3.6 that Transformer would have reached.
        c.Advance(0f);
        Assert.Equal(1.6f + 2f * 0.625f, c.GetFloat("HeadOffset"), 5);
        c.Advance(0.25f);
        // Compared without a tolerance, so the end of a blend must give the stored value itself
        // and not one with rounding left over.
        Assert.Equal(1.6f, c.GetFloat("HeadOffset"));
        Assert.Equal(new Vector2(0.5f, 1f), c.GetVector2("ConeRadius"));
    }

    [Fact]
    public void A_zero_transition_reaches_its_target_on_the_first_step_even_when_paused()
    {
        using var host = new EngineHost { RethrowExceptions = true };
        var c = new GameObject("C").AddComponent<ThirdPersonConfigBIG>();
        // With a length of zero, elapsed time over length would be 0 / 0, so this case has to
        // count as finished without that division.
        c.Transitions["Aim"] = 0f;
        c.SetCameraMode("Aim");
        c.Advance(0f);
        Assert.Equal(40f, c.GetFloat("FOV"));
        // GetTransitionTime reports progress, not seconds: it is 1 here although the transition's
        // length is 0.
        Assert.Equal(1f, c.GetTransitionTime("Aim"));
    }

    /// <summary>
    /// The blend lasts 0.25 s, or 15 frames. After 8 frames, 0.133 s have passed and the FOV must
    /// still be above 40.5; if the configuration were advanced twice a frame, 0.267 s would have
    /// passed and it would already be 40. After 16 frames it must have arrived.
    /// </summary>
    [Fact]
    public void The_active_modes_configuration_advances_once_per_frame_so_a_transition_lasts_its_time()
    {
        using var rig = new CameraRig(true, CameraRig.Add<ThirdPersonCameraModeBIG>());
        rig.Step(2);
        var mode = rig.Manager.GetCurrentCameraMode()!;
        var config = mode.Configuration()!;
        mode.SetCameraConfigMode("Aim");
        var seen = new List<float>();
        for (int i = 0; i < 16; i++) { rig.Step(); seen.Add(config.GetFloat("FOV")); }
        Assert.True(seen[7] > 40.5f, $"half-way through 0.25 s the FOV is still on its way ({seen[7]})");
        Assert.Equal(40f, seen[15], 3);
        // The blended value has to reach the real camera too, not just the configuration.
        Assert.Equal(40f, rig.Camera.fieldOfView, 3);
    }
}

public class ConfigDocumentTests
{
    /// <summary>
    /// The capture starts before the host is created, so messages logged during its creation are
    /// caught as well. The caller owns the host and the capture and must dispose both; declaring
    /// the capture first makes the host go first, with logging still captured.
    /// </summary>
    private static (EngineHost host, CaptureLogSink sink, IDisposable capture) Host()
    {
        var sink = new CaptureLogSink();
        var capture = Debug.CaptureOnThisThread(sink);
        return (new EngineHost { RethrowExceptions = true }, sink, capture);
    }

    /// <summary>
    /// Adding the component is what reads the document, so it must be registered under the type's
    /// name beforehand.
    /// </summary>
    private static T Load<T>(EngineHost host, string document) where T : Config
    {
        host.Resources.Register("Config/" + typeof(T).Name, new TextAsset(typeof(T).Name, document));
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    [Fact]
    public void Tables_written_to_JSON_read_back_whole_transitions_included()
    {
        string text;
        // The writing host is disposed before the reading one is created, so the values can pass
        // from one to the other only through the text.
        using (var h = new EngineHost { RethrowExceptions = true })
        {
            var c = new GameObject("C").AddComponent<CollisionConfig>();
            c.SetFloat("Transformer", "MinDistance", 1.25f);
            c.SetVector2("Transformer", "ConeRadius", new Vector2(0.75f, 2f));
            // Set by index here and read back below by name: index 2 is "Volumetric".
            c.SetSelection("Transformer", "CollisionAlgorithm", 2);
            // The quotes inside the value check that the writer escapes them and the reader
            // restores them.
            c.SetString("Default", "TransparentCollisionTag", "Glass \"pane\"");
            c.Transitions["Transformer"] = 0.8f;
            text = c.SerializeToText();
        }
        // The text must carry type tags: a parameter is an object array whose first element is its
        // kind, written as a tagged string.
        Assert.Contains("\"$type\":\"System.Object[]\"", text);
        Assert.Contains("{\"$content\":\"Range\",\"$type\":\"System.String\"}", text);

        var (host, sink, capture) = Host();
        using var _ = capture;
        using var __ = host;
        var back = Load<CollisionConfig>(host, text);
        Assert.DoesNotContain(sink.Entries, e => e.Type >= LogType.Warning);
        Assert.Equal(1.25f, back.GetFloat("Transformer", "MinDistance"));
        Assert.Equal(new Vector2(0.75f, 2f), back.GetVector2("Transformer", "ConeRadius"));
        Assert.Equal("Volumetric", back.GetSelection("Transformer", "CollisionAlgorithm"));
        Assert.Equal("Glass \"pane\"", back.GetString("Default", "TransparentCollisionTag"));
        Assert.Equal(0.8f, back.Transitions["Transformer"]);
        // Default was not changed before writing, so its usual time must come back next to the
        // altered 0.8.
        Assert.Equal(0.25f, back.Transitions["Default"]);
    }

    /// <summary>
    /// The tag that the documents put on a map from strings to objects, used here for the whole
    /// document and for each mode in it.
    /// </summary>
    private const string MapTag = "System.Collections.Generic.Dictionary`2[[System.String],[System.Object]]";

    /// <summary>
    /// Builds one tagged parameter: the kind first, then the values in the order value, minimum,
    /// maximum for a range. The values are pasted in as raw JSON, so a caller passes either a bare
    /// number such as "75" or a tagged one from F.
    /// </summary>
    private static string Param(string kind, params string[] values) =>
        "{\"$content\":[{\"$content\":\"" + kind + "\",\"$type\":\"System.String\"}" + string.Concat(values.Select(v => "," + v)) + "],\"$type\":\"System.Object[]\"}";

    /// <summary>
    /// Formats with the invariant culture, because a decimal comma from the machine's own culture
    /// would break the JSON.
    /// </summary>
    private static string F(float v) => "{\"$content\":" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"$type\":\"System.Single\"}";

    /// <summary>
    /// The document changes one key of a known mode, adds the mode Boat with a single key, and
    /// names one transition. Helicopter must keep its other keys, Boat must receive the full key
    /// set, and transitions not named must stay at 0.25. Helicopter's numbers are tagged and Boat's
    /// are bare, so both forms are read in one document.
    /// </summary>
    [Fact]
    public void A_document_adds_modes_with_every_key_keeps_missing_keys_and_replaces_only_the_transitions_it_names()
    {
        var doc = "{\"Helicopter\":{\"Distance\":" + Param("Range", F(6), F(0), F(10)) + ",\"$type\":\"" + MapTag + "\"}," +
                  "\"Boat\":{\"FOV\":" + Param("Range", "75", "20", "100") + ",\"$type\":\"" + MapTag + "\"}," +
                  "\"Transitions\":{\"Helicopter\":1.5,\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String],[System.Single]]\"}," +
                  "\"$type\":\"" + MapTag + "\"}";
        var (host, sink, capture) = Host();
        using var _ = capture;
        using var __ = host;
        var car = Load<CarConfig>(host, doc);
        Assert.DoesNotContain(sink.Entries, e => e.Type >= LogType.Warning);
        Assert.Equal(6f, car.GetFloat("Helicopter", "Distance"));
        Assert.Equal(60f, car.GetFloat("Helicopter", "FOV"));
        // The new mode comes after the built-in ones, whose order does not change.
        Assert.Equal(["Default", "Bike", "Tank", "Helicopter", "Boat"], car.Params.Keys);
        Assert.Equal(car.Params["Default"].Keys, car.Params["Boat"].Keys);
        Assert.Equal(75f, car.GetFloat("Boat", "FOV"));
        Assert.Equal((1.5f, 0.25f, 0.25f), (car.Transitions["Helicopter"], car.Transitions["Boat"], car.Transitions["Tank"]));

        // The new mode blends like the others (every key is there).
        car.SetCameraMode("Boat");
        // One step of the full 0.25 s finishes the blend, taking the FOV from 60 to Boat's 75.
        car.Advance(0.25f);
        Assert.Equal(75f, car.GetFloat("FOV"));
    }

    /// <summary>
    /// A document is taken whole or not at all. The case with the unknown kind "Ranged" first gives
    /// a valid FOV of 10, yet the FOV must still be 60 afterwards, so values read before the error
    /// may not remain. The other cases cover tags for types outside the format, a range replaced by
    /// a flag, a NaN and text that breaks off.
    /// </summary>
    [Theory]
    // a tag naming a type outside the document's kinds, anywhere in the text
    [InlineData("{\"Default\":{\"FOV\":{\"$content\":[],\"$type\":\"Game.Character.Configuration.RangeParam[]\"},\"$type\":\"" + MapTag + "\"},\"$type\":\"" + MapTag + "\"}")]
    [InlineData("{\"Default\":{\"$type\":\"System.IO.FileInfo\"},\"$type\":\"" + MapTag + "\"}")]
    [InlineData("{\"$type\":\"Game.GlobalComponent.PoolManager\"}")]
    // damaged: an unknown kind after a good value, a kind that changes a known key, a bad selection, not JSON
    [InlineData("{\"Default\":{\"FOV\":" + "{\"$content\":[{\"$content\":\"Range\",\"$type\":\"System.String\"},{\"$content\":10.0,\"$type\":\"System.Single\"},{\"$content\":0.0,\"$type\":\"System.Single\"},{\"$content\":90.0,\"$type\":\"System.Single\"}],\"$type\":\"System.Object[]\"}" + ",\"Distance\":{\"$content\":[{\"$content\":\"Ranged\",\"$type\":\"System.String\"}],\"$type\":\"System.Object[]\"},\"$type\":\"" + MapTag + "\"},\"$type\":\"" + MapTag + "\"}")]
    [InlineData("{\"Default\":{\"FOV\":{\"$content\":[{\"$content\":\"Bool\",\"$type\":\"System.String\"},{\"$content\":true,\"$type\":\"System.Boolean\"}],\"$type\":\"System.Object[]\"},\"$type\":\"" + MapTag + "\"},\"$type\":\"" + MapTag + "\"}")]
    [InlineData("{\"Default\":{\"FOV\":{\"$content\":[{\"$content\":\"Range\",\"$type\":\"System.String\"},{\"$content\":\"NaN\",\"$type\":\"System.Single\"},{\"$content\":0.0,\"$type\":\"System.Single\"},{\"$content\":1.0,\"$type\":\"System.Single\"}],\"$type\":\"System.Object[]\"},\"$type\":\"" + MapTag + "\"},\"$type\":\"" + MapTag + "\"}")]
    [InlineData("{\"Default\": [1, 2")]
    public void A_hostile_or_damaged_document_leaves_every_built_in_value_with_a_warning(string doc)
    {
        var (host, sink, capture) = Host();
        using var _ = capture;
        using var __ = host;
        var c = Load<ThirdPersonConfigBIG>(host, doc);
        // The warning names the document's path; the captured messages are joined into the failure
        // text to show what was logged instead.
        Assert.True(sink.Contains(LogType.Warning, "Config/ThirdPersonConfigBIG is damaged"), string.Join("\n", sink.Entries.Select(e => e.Message)));
        Assert.Equal((60f, 20f, 100f), (c.GetFloat("FOV"), c.GetFloatMin("FOV"), c.GetFloatMax("FOV")));
        Assert.Equal(2f, c.GetFloat("Distance"));
        // Twelve is the number of built-in modes of this type in Tables, so no mode may be added
        // or lost by a rejected document.
        Assert.Equal(12, c.Params.Count);
    }

    [Fact]
    public void A_plain_untagged_document_reads_too_and_a_missing_one_is_silent()
    {
        var (host, sink, capture) = Host();
        using var _ = capture;
        using var __ = host;
        // Plain arrays stand for the tagged form: the kind, then the value, and for a range its
        // minimum and maximum.
        var c = Load<DeadConfig>(host, "{\"Default\":{\"FOV\":[\"Range\",10,0,90],\"Collision\":[\"Bool\",false]}}");
        Assert.Equal((10f, 90f), (c.GetFloat("FOV"), c.GetFloatMax("FOV")));
        Assert.False(c.GetBool("Collision"));
        Assert.Empty(sink.Entries);
        // No document is registered for this type. That is a normal case, so nothing may be logged
        // and the built-in value applies.
        var e = new GameObject("E").AddComponent<EmptyConfig>();
        Assert.Empty(sink.Entries);
        Assert.False(e.GetBool("Orthographic"));
    }
}
