/*
 * Turns the command line into an immutable record that Program hands to GameRunner. Parse reads
 * the arguments from left to right and replaces the record with a changed copy for each option, so
 * a repeated option keeps its last value. A null property means the option was not given, and the
 * code that reads it picks the default. The first bad argument ends parsing with null and an error
 * text.
 */
using System.Globalization;

namespace Cityborne.App;

/// <summary>Command-line options of the game executable.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Zero is accepted and makes a headless run load its scene and step no frame.
    /// </summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public float? FixedDt { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Runs as a development build (developer tools, debug texts).</summary>
    public bool Dev { get; init; }
    /// <summary>Plays at this quality level (stored as the player's choice, as the settings screen does).</summary>
    public int? Quality { get; init; }

    public const string Usage =
        "usage: Cityborne [--headless] [--frames N] [--scene NAME] [--seed N] [--fixed-dt S] [--screenshot FILE] [--dev] [--quality 6-9]";

    /// <summary>Parses the arguments; returns null with an error text for a bad command line.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop then goes on behind it. At the end of the
            // arguments it gives null, which the checks below reject like any bad value.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames needs a count of 0 or more"; return null; }
                    o = o with { Frames = f }; break;
                case "--scene":
                    var s = Next();
                    if (string.IsNullOrEmpty(s)) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = s }; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed }; break;
                case "--fixed-dt":
                    // Written as !(dt > 0f) because comparisons with NaN are false: this form
                    // rejects NaN, where dt <= 0f would let it through.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0f) || dt > 1f) { error = "--fixed-dt needs seconds in (0, 1]"; return null; }
                    o = o with { FixedDt = dt }; break;
                case "--screenshot":
                    var p = Next();
                    if (string.IsNullOrEmpty(p)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = p }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--quality":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) || q < 6 || q > 9) { error = "--quality needs a level from 6 to 9"; return null; }
                    o = o with { Quality = q }; break;
                // Help also returns null; Program tells it from a mistake by comparing the error
                // with Usage.
                case "-h" or "--help": error = Usage; return null;
                default: error = $"unknown option '{a}'\n{Usage}"; return null;
            }
        }
        return o;
    }
}
