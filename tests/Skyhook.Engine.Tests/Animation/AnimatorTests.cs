/*
 * Plays hand-made clips on a small object tree and compares the sampled values with ones worked
 * out from the keys. Rig builds the tree and an Animator with two states, a one-shot "Lift" and a
 * looping "Spin", which is the default. PhysicsScene then advances the frames and collects
 * warnings. Time counts in steps of 1/60 s and the first step samples at zero, so 16 steps reach
 * 0.25 s.
 */
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tests.Physics;

namespace Skyhook.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A colour holder standing in for a renderer or a label.</summary>
    public sealed class Tint : Component
    {
        public Color color = Color.White;
    }

    /// <summary>
    /// Builds a curve from time and value pairs. The length of each array must suit the property:
    /// three numbers for a vector, four for a colour, one for the active flag.
    /// </summary>
    private static AnimationCurve Curve(string path, AnimatedProperty property, params (float Time, float[] Value)[] keys) => new()
    {
        path = path,
        property = property,
        keys = keys.Select(k => new Keyframe { time = k.Time, value = k.Value }).ToList(),
    };

    /// <summary>
    /// The tree is Plane / Body / Arm with the Animator on Plane. Curve paths start below that
    /// object, so "Body/Arm" finds the arm and an empty path means Plane itself. States are added
    /// before a test takes its first step, in which the default state begins.
    /// </summary>
    private static (SceneObject Root, Animator Animator, SceneObject Arm) Rig()
    {
        var root = SceneObject.Create("Plane");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform);
        var arm = new SceneObject("Arm");
        arm.AddComponent<Tint>();
        arm.Transform.SetParent(body.Transform);
        var animator = root.AddComponent<Animator>();
        var lift = new AnimationClip
        {
            Id = "clips/lift", length = 1f,
            curves =
            {
                Curve("Body/Arm", AnimatedProperty.LocalPosition, (0f, new[] { 0f, 0f, 0f }), (1f, new[] { 0f, 6f, 0f })),
                Curve("Body/Arm", AnimatedProperty.LocalRotation, (0f, new[] { 0f, 0f, 0f }), (1f, new[] { 0f, 0f, 360f })),
                Curve("Body/Arm", AnimatedProperty.Color, (0f, new[] { 1f, 1f, 1f, 1f }), (1f, new[] { 1f, 0f, 0f, 0f })),
                Curve("Body", AnimatedProperty.Active, (0f, new[] { 1f }), (0.5f, new[] { 0f })),
            },
        };
        // The scale grows from 1 to 3 in 0.5 s, so it passes 2 at 0.25 s, the value the loop test
        // looks for.
        var spin = new AnimationClip
        {
            Id = "clips/spin", loop = true, length = 0.5f,
            curves = { Curve("", AnimatedProperty.LocalScale, (0f, new[] { 1f, 1f, 1f }), (0.5f, new[] { 3f, 3f, 3f })) },
        };
        animator.states.Add(new AnimatorState { name = "Lift", clip = lift });
        animator.states.Add(new AnimatorState { name = "Spin", clip = spin });
        animator.defaultState = "Spin";
        return (root, animator, arm);
    }

    [Fact]
    public void PlaysKeyFramedPositionsRotationsColoursAndActiveFlags()
    {
        using var scene = new PhysicsScene();
        var (_, animator, arm) = Rig();
        scene.Step();
        Assert.Equal("Spin", animator.CurrentState);

        animator.Play("Lift");
        scene.Step(16); // sampled at 0 .. 15/60 s
        // A quarter of the way through the clip: 6 x 0.25 = 1.5 up, 360 x 0.25 = 90 degrees, and
        // green down from 1 to 0.75.
        Assert.Equal(1.5f, arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.75f, arm.GetComponent<Tint>()!.color.G, 4);
        Assert.True(animator.IsPlaying("Lift"));
        Assert.False(animator.IsPlaying("Spin"));

        // 76 steps in all sample up to 75/60 = 1.25 s, past the clip's one second. The arm still
        // reaches its last key although its parent was switched off halfway.
        scene.Step(60);
        Assert.False(arm.Transform.Parent!.SceneObject.ActiveSelf); // Body switched off at 0.5 s
        Assert.Equal(6f, arm.Transform.LocalPosition.Y, 4);  // holds the last key
        Assert.False(animator.IsPlaying("Lift"));
        // A finished state remains the current one; only IsPlaying turns false.
        Assert.Equal("Lift", animator.CurrentState);
    }

    [Fact]
    public void ALoopingStateWrapsAndADisabledAnimatorSamplesNothing()
    {
        using var scene = new PhysicsScene();
        var (root, animator, _) = Rig();
        scene.Step(16); // 15/60 s into a 0.5 s loop: scale 2
        Assert.Equal(2f, root.Transform.LocalScale.X, 4);
        scene.Step(30); // one loop later: the same
        Assert.Equal(2f, root.Transform.LocalScale.X, 4);
        Assert.True(animator.IsPlaying("Spin"));

        animator.Enabled = false;
        // Set by hand so that any further sampling would show: ten more frames of the loop would
        // leave a scale of about 2.67.
        root.Transform.LocalScale = Vector3.One;
        scene.Step(10);
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
    }

    [Fact]
    public void UnknownStatesAndMissingPathsAreReportedOnceAndTheRestPlays()
    {
        using var scene = new PhysicsScene();
        var (root, animator, arm) = Rig();
        // Put before the good curves, so the arm's movement below proves that a missing path does
        // not stop those after it.
        animator.states[0].clip!.curves.Insert(0, Curve("Body/Tail", AnimatedProperty.LocalScale, (0f, new[] { 2f, 2f, 2f })));
        scene.Step();

        // Asked for twice to show that the warning is not repeated, and that an unknown name does
        // not keep "Lift" from playing.
        animator.Play("Crash");
        animator.Play("Crash");
        animator.Play("Lift");
        scene.Step(16);

        Assert.Equal("Lift", animator.CurrentState);
        Assert.Equal(1.5f, arm.Transform.LocalPosition.Y, 4);
        var warnings = scene.Warnings.ToList();
        Assert.Single(warnings, w => w.Contains("'Plane'") && w.Contains("'Crash'"));
        Assert.Single(warnings, w => w.Contains("'Plane'") && w.Contains("'Body/Tail'"));
    }
}
