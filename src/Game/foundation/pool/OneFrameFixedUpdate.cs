using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>Tells whether a physics step falls in the same rendered frame as the previous one.</summary>
public sealed class OneFrameFixedUpdate
{
    private int _prevFrame = -1;
    private int _fixedCounts = 1;

    /// <summary>Physics steps seen in the current rendered frame (with <see cref="IsSameFrameCountFrame"/>).</summary>
    public int FixedCounts => _fixedCounts;

    public bool IsSameFrame() => Check(count: false);

    public bool IsSameFrameCountFrame() => Check(count: true);

    private bool Check(bool count)
    {
        int frame = Time.frameCount;
        if (frame == _prevFrame)
        {
            if (count) _fixedCounts++;
            return true;
        }
        _prevFrame = frame;
        _fixedCounts = 1;
        return false;
    }
}
