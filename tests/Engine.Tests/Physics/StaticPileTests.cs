using System.Numerics;

namespace Cityborne.Engine.Tests.PhysicsLayer;

/// <summary>
/// A city is thousands of statics lying on each other: they must cost the step nothing (no pair on the broad
/// phase's books, none awake), placed at load or moved later, while bodies still land on them and wake when they move.
/// </summary>
public class StaticPileTests : PhysicsScene
{
    [Fact]
    public void Statics_on_statics_file_no_pairs_and_sleep_while_a_ball_lands_on_them_and_rides_one_moved()
    {
        Ground();
        // Each block overlaps its neighbours and the ground.
        var blocks = Enumerable.Range(0, 20).Select(i => Static<BoxCollider>("Block" + i, new Vector3(i * 0.8f, 0.5f, 0f))).ToList();
        var ball = Body<SphereCollider>("Ball", new Vector3(4f, 3f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();

        Steps(2);
        AssertQuiet("after the load");

        Steps(100);
        Assert.True(log.enter >= 1, "the ball landed");
        Assert.InRange(ball.transform.position.Y, 1.4f, 1.6f);
        Assert.False(World.jitter.RigidBodies.IsActive(ball.body!.jb), "the ball has come to rest");

        // Game code raises the block under the ball: the block stays asleep, the ball wakes and rides up on it.
        blocks[5].transform.position += new Vector3(0f, 0.3f, 0f);
        Steps(1);
        AssertQuiet("after a block moved");
        Steps(60);
        Assert.InRange(ball.transform.position.Y, 1.7f, 1.9f);

        void AssertQuiet(string when)
        {
            Assert.True(World.jitter.RigidBodies.ActiveCount <= 1, $"{when}: {World.jitter.RigidBodies.ActiveCount} bodies awake");
            var (_, pairs) = World.jitter.DynamicTree.HashSetInfo;
            Assert.True(pairs < blocks.Count, $"{when}: {pairs} pairs filed for {blocks.Count} blocks");
        }
    }
}
