/*
 * Writes an animation clip and an object template as JSON into a content folder, loads the
 * template through the folder's library, instantiates it in a physics scene and steps it. The
 * assertions then read the live components, so they cover both the parsed values and what the
 * components do with them: the joint gets built, the clip turns the arm and the burst emits
 * particles.
 */
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Tests.Content;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>The physics, animation and effect components load from content files as documented.</summary>
public sealed class ContentFormatTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ATemplateWithBodiesJointsAnAnimatorAndAnEffectLoadsAndRuns()
    {
        folder.Write("animations/wave.asset.json", """
            { "type": "AnimationClip", "loop": true, "length": 1, "curves": [
              { "path": "Arm", "property": "LocalRotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 0, 90] } ] } ] }
            """)
            .Write("templates/doll.template.json", """
            { "objects": [ { "name": "Doll", "position": [0, 2, 0], "components": [
                { "type": "Rigidbody", "isKinematic": true, "mass": 2, "constraints": "FreezeRotation" },
                { "type": "CapsuleCollider", "radius": 0.2, "height": 1, "isTrigger": true },
                { "type": "Animator", "defaultState": "Wave", "states": [ { "name": "Wave", "clip": "animations/wave" } ] },
                { "type": "ParticleEffect", "emissionRate": 0, "startSize": { "min": 0.1, "max": 0.3 }, "bursts": [ { "time": 0, "count": 5 } ],
                  "colorOverLifetime": [ { "time": 0, "color": [1, 1, 1] }, { "time": 1, "color": [1, 0, 0, 0] } ], "shape": "Sphere" } ],
              "children": [ { "id": "arm", "name": "Arm", "position": [0.4, 0, 0], "components": [
                { "type": "Rigidbody", "isKinematic": true },
                { "type": "SphereCollider", "radius": 0.1 },
                { "type": "CharacterJoint", "connectedBody": "@root", "anchor": [-0.2, 0, 0], "swingLimit": 30, "enableCollision": false } ] } ],
              "id": "root" } ] }
            """);
        using var scene = new PhysicsScene();
        var template = folder.Library.LoadTemplate("templates/doll");
        var doll = SceneObject.Instantiate(template);
        scene.Step(16);

        Assert.Equal(RigidbodyConstraints.FreezeRotation, doll.GetComponent<Rigidbody>()!.Constraints);
        Assert.True(doll.GetComponent<CapsuleCollider>()!.isTrigger);
        var arm = doll.Transform.Find("Arm")!.SceneObject;
        Assert.True(arm.GetComponent<CharacterJoint>()!.IsBuilt);
        // The reference must resolve to the body of this instance, not to the one on the template
        // it was copied from.
        Assert.Same(doll.GetComponent<Rigidbody>(), arm.GetComponent<CharacterJoint>()!.connectedBody);
        Assert.True(doll.GetComponent<Animator>()!.IsPlaying("Wave"));
        // A quarter of the 90 degree turn, so the one-second clip stands at 0.25 s: fifteen steps
        // of 1/60 s, with one of the sixteen not advancing it.
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.Z, 2);
        var effect = doll.GetComponent<ParticleEffect>()!;
        // With an emission rate of 0, the five particles can only come from the burst at time 0.
        Assert.Equal(5, effect.ParticleCount);
        Assert.All(effect.Sizes.ToArray(), s => Assert.InRange(s, 0.1f, 0.3f));
        Assert.Equal(new Vector3(0, 2, 0), doll.Transform.Position); // kinematic: stays where it is put
    }
}
