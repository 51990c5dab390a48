using Raylib_cs;

namespace Cityborne.Engine.Backends.Raylib;

/// <summary>
/// Runs of instanced groups that share a program and a material (a crowd's part meshes, one group per
/// part) bind the program, its texture and its uniforms once: on a software driver each switch of
/// program or texture, and each uniform write, re-validates the pipeline, about 10 µs a draw.
/// </summary>
internal sealed partial class RaylibSceneRenderer
{
    private RaylibProgram? runProgram;
    private Material? runMaterial;

    /// <summary>True when the last draw left this program bound with this material's values.</summary>
    private bool InRun(RaylibProgram prog, Material mat) => ReferenceEquals(runProgram, prog) && ReferenceEquals(runMaterial, mat);

    private void StartRun(RaylibProgram prog, Material mat) { runProgram = prog; runMaterial = mat; }

    /// <summary>Unbinds what the run left bound; before any other kind of draw and at the end of the pass.</summary>
    private void EndRun()
    {
        if (runProgram == null) return;
        Rlgl.DisableTexture();
        UnbindShadow(runProgram);
        Rlgl.DisableShader();
        runProgram = null;
        runMaterial = null;
    }
}
