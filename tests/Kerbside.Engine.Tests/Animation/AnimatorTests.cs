/*
 * Checks that an Animator writes its clips onto transforms as the host steps through time. One
 * test holds a clip back by disabling the component, then lets it run to its last key; the other
 * switches between an idle and an active clip through a named bool. The manual clock ties step
 * counts to seconds, so expected poses follow from the keys.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Animation;

[Collection("run")]
public class AnimatorTests
{
    [Fact]
    public void EnablingPlaysTheGateClipWhichSwingsOpenAndStaysOpen()
    {
        // Each step is 0.02 s, so 25 steps make 0.5 s and 100 steps make 2 s.
        using var host = Host.Start(clock: new ManualClock(0.02));
        var gate = new GameObject("Gate");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(gate.transform, worldPositionStays: false);
        var anim = gate.AddComponent<Animator>();
        anim.clip = new AnimationClip
        {
            tracks =
            [
                new AnimationTrack
                {
                    // The path names a child of the animator's own object, so the arm must be
                    // parented under the gate. A track without a path, as in the other test, moves
                    // the animator's object itself.
                    path = "Arm",
                    keys = [TransformKey.At(0f, Vector3.Zero, Vector3.Zero), TransformKey.At(1f, Vector3.Zero, new Vector3(0, 0, 80))],
                },
            ],
        };
        // Disabled before the first step, so two seconds pass without the clip touching the arm.
        anim.enabled = false;
        host.Step(100);
        Assert.Equal(Quaternion.Identity, arm.transform.localRotation);

        anim.enabled = true;
        // Half of the one-second swing to 80 degrees is 40, and the range leaves ten degrees
        // either way.
        host.Step(25);
        var half = arm.transform.localEulerAngles.Z;
        Assert.InRange(half, 30f, 50f);
        // Runs well past the last key at 1 s: the clip does not loop, so the arm holds its final
        // pose and isPlaying turns false.
        host.Step(100);
        Assert.InRange(arm.transform.localEulerAngles.Z, 79.9f, 80.1f);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void TruthParameterSwitchesFromIdleToActiveClip()
    {
        using var host = Host.Start(clock: new ManualClock(0.02));
        var parker = new GameObject("Parker");
        var anim = parker.AddComponent<Animator>();
        // Idle moves just Y and walk moves just X, so the X position tells which clip is driving
        // the object.
        var idle = new AnimationClip
        {
            name = "idle",
            loop = true,
            tracks = [new AnimationTrack { channels = AnimatedChannels.Position, keys = [TransformKey.At(0f, Vector3.Zero, default), TransformKey.At(1f, new Vector3(0, 0.1f, 0), default), TransformKey.At(2f, Vector3.Zero, default)] }],
        };
        // Unsmoothed, 4 units over 4 s is 1 unit a second, so X reads directly as seconds played.
        var walk = new AnimationClip
        {
            name = "walk",
            tracks = [new AnimationTrack { channels = AnimatedChannels.Position, smooth = false, keys = [TransformKey.At(0f, Vector3.Zero, default), TransformKey.At(4f, new Vector3(4, 0, 0), default)] }],
        };
        anim.clip = idle;
        anim.activeClip = walk;
        anim.parameter = "startAnim";
        // Three seconds is longer than the 2 s idle clip, so it has to loop to remain current.
        host.Step(150);
        Assert.Same(idle, anim.currentClip);
        Assert.InRange(parker.transform.position.X, -0.001f, 0.001f);

        anim.SetBool("startAnim", true);
        host.Step(100);
        Assert.Same(walk, anim.currentClip);
        Assert.InRange(parker.transform.position.X, 1.9f, 2.1f);
        // Setting the same value again does not restart the clip.
        anim.SetBool("startAnim", true);
        // Another 0.2 s carries X on from about 2; a restart would have dropped it to about 0.2.
        host.Step(10);
        Assert.InRange(parker.transform.position.X, 2.0f, 2.2f);
    }
}
