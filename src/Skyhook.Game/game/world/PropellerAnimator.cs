using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

/// <summary>
/// The aircraft's propeller: it turns <see cref="rpm"/>/60 degrees about its local z axis every
/// frame from set-up on, and winds down to a stop over one second when told to. The angle is
/// never reset, so a restart carries on from the last pose.
/// </summary>
public class PropellerAnimator : Component
{
    public Transform leftPropeller = null!;
    public float rpm = 1800f;
    public float rpmBackup = 1800f;
    [ReadOnly] public Vector3 rotation;

    protected override void Awake()
    {
        rpmBackup = rpm;
        StartAnimation();
    }

    /// <summary>Back to full speed, with one spinning routine (a running one is replaced).</summary>
    public void StartAnimation()
    {
        rpm = rpmBackup;
        StopRoutine(nameof(PropellerAnimationRoutine));
        StartRoutine(nameof(PropellerAnimationRoutine), PropellerAnimationRoutine());
    }

    /// <summary>
    /// Winds <see cref="rpm"/> down to 0 over 1 s, then stops the spinning routine. Neither a
    /// restart nor a second call cancels a wind-down already running: each one stops the
    /// routine when it completes.
    /// </summary>
    public void StopAnimation()
    {
        Runtime.Current.Tweens.To(() => rpm, value => rpm = value, 0f, 1f)
            .SetTarget(this)
            .OnComplete(() => StopRoutine(nameof(PropellerAnimationRoutine)));
    }

    private IEnumerator PropellerAnimationRoutine()
    {
        while (true)
        {
            rotation.Z += rpm / 60f;
            leftPropeller.SetLocalRotation(Rotation.Euler(rotation.X, rotation.Y, rotation.Z));
            yield return null;
        }
    }
}
