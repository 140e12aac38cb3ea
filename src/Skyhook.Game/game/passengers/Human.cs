using System.Collections;
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Game.World;
using Skyhook.Game.Services;

/// <summary>
/// A passenger: a jointed body that stands animated until the magnet takes it, rides in its
/// seat, and is thrown with a parachute or limp; it lands on a runway or a score target, where
/// it adds the target's points and shows them rising above it.
/// </summary>
public class Human : Component
{
    [ReadOnly, NonSerialized] public Rigidbody rigidbody = null!;
    [ReadOnly, NonSerialized] public Collider collider = null!;
    public Vector3 force = new(0, 0, -1);
    public Vector3 forceFail = new(0, 0, -1);
    public float travelSpeed = 0.5f;
    public ParticleEffect pickUpParticle = null!;
    /// <summary>Played where the passenger comes down in the sea; none: it just sinks.</summary>
    public ParticleEffect splashParticle = null!;
    /// <summary>Played where scenery knocks the passenger off the aircraft; none: no burst.</summary>
    public ParticleEffect hitParticle = null!;
    public Animator animator = null!;
    public SkinnedMeshRenderer skinnedMeshRenderer = null!;
    public TextLabel pointText = null!;
    public Vector2 pointTextTarget = new(0, 230);
    [ReadOnly, NonSerialized] public bool didHitScore;
    [ReadOnly, NonSerialized] public bool didHitRunway;
    [ReadOnly, NonSerialized] public bool isCaught;
    [ReadOnly, NonSerialized] public bool inWater;
    [ReadOnly, NonSerialized] public List<CharacterJoint> characterJoints = new();
    [ReadOnly, NonSerialized] public List<Collider> colliders = new();
    [ReadOnly, NonSerialized] public List<Rigidbody> rigidbodies = new();
    [ContentRequired] public Rigidbody hips = null!;
    [ReadOnly, NonSerialized] public Vector3 offset;

    private const float PopupSeconds = 0.5f;
    private const float SplashSeconds = 2f;
    private const float SinkSeconds = 0.7f;
    private const float SinkDepth = 2.2f;

    protected override void Awake()
    {
        offset = Transform.Position - hips.Transform.Position;
        rigidbody = GetComponent<Rigidbody>()!;
        collider = GetComponent<Collider>()!;
        collider.isTrigger = true;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>())
            if (!ReferenceEquals(c, collider)) colliders.Add(c);
        foreach (var b in SceneObject.GetComponentsInChildren<Rigidbody>())
            if (!ReferenceEquals(b, rigidbody)) rigidbodies.Add(b);
        SceneObject.GetComponentsInChildren(characterJoints);
        TakeLook();
        if (pointText.RectTransform is { } label) label.AnchoredPosition = Vector2.Zero;
        pointText.Transform.LocalScale = Vector3.Zero;
        DisableRagdoll();
    }

    private void TakeLook()
    {
        var looks = LevelManager.Instance.currentLevel.humanMaterials;
        if (looks.Length == 0)
        {
            // The level gives no looks: keep the body's own rather than fail the whole level.
            Skyhook.Engine.Services.Log.Warning($"Passenger '{Name}': the level has no passenger materials; it keeps its own look.");
            return;
        }
        var i = Rng.Range(0, looks.Length);
        var materials = skinnedMeshRenderer.Materials;
        if (materials.Length == 0)
        {
            // Failing here would leave the set-up half done: bones neither animated nor limp, label shown.
            Skyhook.Engine.Services.Log.Warning($"Passenger '{Name}': its body has no material slot for the level's look; it keeps its own.");
            return;
        }
        materials[0] = looks[i];
        skinnedMeshRenderer.Materials = materials;
    }

    /// <summary>Animated: the controller poses kinematic bones and the body's colliders are off.</summary>
    private void DisableRagdoll()
    {
        animator.Enabled = true;
        foreach (var c in colliders) c.Enabled = false;
        foreach (var joint in characterJoints)
        {
            joint.enableProjection = false;
            joint.enableCollision = false;
        }
        foreach (var body in rigidbodies)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>Limp: the bones fall as jointed bodies under gravity.</summary>
    private void EnableRagdoll()
    {
        animator.Enabled = false;
        foreach (var c in colliders) c.Enabled = true;
        foreach (var joint in characterJoints)
        {
            joint.enableProjection = true;
            joint.enableCollision = true;
        }
        foreach (var body in rigidbodies)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneTags.Water) && isCaught && !inWater && !didHitRunway && !didHitScore && Transform.Parent is null)
            StartRoutine(nameof(WaterRoutine), WaterRoutine(other.Transform.Position.Y));
        if (other.CompareTag(SceneTags.Runway) && !didHitRunway)
        {
            OnHitRunway();
            if (isCaught && Transform.Parent is null) LevelState.Current.Land(this, onTarget: false, 0);
        }
        if (other.CompareTag(SceneTags.Magnet) && !isCaught)
        {
            AircraftController.Instance.OnHitHuman(this, out var hide);
            if (!hide) return;
            animator.Play(AnimatorStates.Parachute.Hidden);
            isCaught = true;
            StartRoutine(nameof(MoveToParentRoutine), MoveToParentRoutine());
            GameManager.HapticMedium();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.CompareTag(SceneTags.ScorePoint) || didHitScore) return;
        StopRoutine(nameof(MoveToParentRoutine));
        OnHitRunway();
        didHitScore = true;
        var target = collision.SceneObject.GetComponent<ScorePoint>()!;
        var point = target.point * PointsMultiplier;
        ScoreManager.Instance.AddScore(point);
        Sound.Score(point);
        if (isCaught) LevelState.Current.Land(this, onTarget: true, point);
        var (owner, count) = target.JoinPopup(this);
        owner.PlayTextAnimation(point, count);
    }

    /// <summary>Lands and stands up where it touched down.</summary>
    private void OnHitRunway()
    {
        didHitRunway = true;
        hips.SetLocalPosition(y: 0.9f);
        animator.Play(AnimatorStates.Parachute.Close);
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.IsKinematic = false;
        rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        foreach (var body in rigidbodies)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        this.SetRotation(new Vector3(0, 180, 0));
    }

    /// <summary>
    /// The water's volume reaches a little above its surface, where the floating targets are: a
    /// passenger inside it is in the sea only once it is down at the surface without having
    /// landed on a target or a runway first.
    /// </summary>
    private IEnumerator WaterRoutine(float surface)
    {
        while (!inWater && !didHitScore && !didHitRunway)
        {
            if (Transform.Position.Y <= surface)
            {
                OnHitWater(surface);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Comes down in the sea: a splash where it met the water, the canopy gone, and the body
    /// slipping under rather than vanishing while its canopy still hangs in the air.
    /// </summary>
    private void OnHitWater(float surface)
    {
        inWater = true;
        LevelState.Current.Sink(this);
        var p = Transform.Position;
        if (splashParticle.IsAlive())
        {
            var splash = SceneObject.Instantiate(splashParticle);
            splash.Transform.Position = new Vector3(p.X, surface, p.Z);
            splash.Play();
            SceneObject.Destroy(splash.SceneObject, SplashSeconds);
        }
        animator.Play(AnimatorStates.Parachute.Close);
        // Held by the script from here: it sinks a fixed depth and then is out of sight.
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.IsKinematic = true;
        foreach (var body in rigidbodies)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        foreach (var c in colliders) c.Enabled = false;
        StartRoutine(nameof(SinkRoutine), SinkRoutine());
    }

    private IEnumerator SinkRoutine()
    {
        yield return Transform.TweenPositionY(Transform.Position.Y - SinkDepth, SinkSeconds).SetEase(Ease.InSine);
        skinnedMeshRenderer.Enabled = false;
        foreach (var part in SceneObject.GetComponentsInChildren<MeshRenderer>()) part.Enabled = false;
        if (GetComponent<BlobShadow>() is { } shadow) shadow.Enabled = false;
    }

    private IEnumerator MoveToParentRoutine()
    {
        this.SetRotation(Quaternion.Identity);
        while (true)
        {
            Transform.LocalPosition = Mathf.Lerp(Transform.LocalPosition, Vector3.Zero, Mathf.Clamp01(travelSpeed));
            hips.SetPosition(Transform.Position + offset);
            yield return null;
        }
    }

    /// <summary>Lets the passenger go: with a parachute, pushed by <see cref="force"/>, or limp, pushed by <see cref="forceFail"/>.</summary>
    public void Throw(bool playAnim)
    {
        // Already under the sea: a crash has nothing left to throw.
        if (inWater) return;
        Release(playAnim);
        if (playAnim) OpenCanopy();
    }

    /// <summary>
    /// Jumps out with the rest of a drop: falls clear of the aircraft with its canopy packed,
    /// sliding by <paramref name="spread"/> (metres, across the ground) to its own place in the
    /// formation, and opens the canopy once it hangs below the aircraft, so a full load comes
    /// down as separate canopies rather than one heap between the wings.
    /// </summary>
    public void Jump(Vector3 spread)
    {
        if (inWater) return;
        StopRoutine(nameof(JumpLaterRoutine));
        Release(true, push: false);
        // The jumpers leave their seats side by side: solid, they would shove each other off
        // their places in the formation. They are solid again once the canopies are apart.
        collider.isTrigger = true;
        animator.Play(AnimatorStates.Parachute.Hidden);
        StartRoutine(nameof(FreeFallRoutine), FreeFallRoutine(Transform.Position.Y, new Vector3(spread.X, 0f, spread.Z)));
    }

    /// <summary>
    /// Jumps <paramref name="delay"/> seconds from now, riding in its seat until then, sliding
    /// across to <paramref name="placeX"/> as it falls: one of a stick of jumpers leaving one
    /// after another, so the drop stretches along the line under the aircraft's path.
    /// </summary>
    public void JumpLater(float delay, float placeX)
    {
        if (inWater) return;
        StopRoutine(nameof(JumpLaterRoutine));
        StartRoutine(nameof(JumpLaterRoutine), JumpLaterRoutine(delay, placeX));
    }

    /// <summary>True while it waits in its seat for its turn to jump.</summary>
    public bool WaitingToJump => IsRoutineRunning(nameof(JumpLaterRoutine));

    private IEnumerator JumpLaterRoutine(float delay, float placeX)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        Jump(new Vector3(placeX - Transform.Position.X, 0f, 0f));
    }

    /// <summary>The canopy is open and the passenger has not come down yet: wind carries it.</summary>
    public bool UnderCanopy => canopyOpen && !didHitRunway && !didHitScore && !inWater;

    [NonSerialized] private bool canopyOpen;

    /// <summary>How far a jumper falls before its canopy opens: far enough that the crown is below the aircraft's belly.</summary>
    public const float CanopyDrop = 3.8f;
    /// <summary>The longest a jumper falls packed, so one let go low still opens before it lands.</summary>
    public const float MaxFreeFallSeconds = 0.8f;
    /// <summary>Seconds over which a jumper slides to its place in the formation.</summary>
    public const float SpreadSeconds = 0.5f;
    /// <summary>The open canopy's drag per second: it brakes the fall to about 5 m/s.</summary>
    public const float CanopyDrag = 2f;

    /// <summary>
    /// Seconds a jumper let go <paramref name="fallHeight"/> metres above where it comes down
    /// spends under its open canopy (the time the wind has to carry it). The drop prediction's
    /// fall is the one stepping of it, so the two can never disagree.
    /// </summary>
    public static float CanopySeconds(float fallHeight) => DropPrediction.Simulate(fallHeight, null).CanopySeconds;

    private IEnumerator FreeFallRoutine(float startY, Vector3 spread)
    {
        var slide = spread / SpreadSeconds;
        var t = 0f;
        while (!didHitRunway && !didHitScore && !inWater)
        {
            // Held, not pushed: the slide ends exactly at its place whatever else pulls on it.
            if (t < SpreadSeconds)
            {
                var v = rigidbody.Velocity;
                rigidbody.Velocity = new Vector3(slide.X, v.Y, slide.Z);
            }
            else if (slide != Vector3.Zero)
            {
                var v = rigidbody.Velocity;
                rigidbody.Velocity = new Vector3(0f, v.Y, 0f);
                slide = Vector3.Zero;
            }
            if (!canopyOpen && (startY - Transform.Position.Y >= CanopyDrop || t >= MaxFreeFallSeconds)) Open();
            if (canopyOpen && slide == Vector3.Zero) yield break;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    private void Open()
    {
        collider.isTrigger = false;
        rigidbody.Drag = CanopyDrag;
        OpenCanopy();
    }

    private void OpenCanopy()
    {
        canopyOpen = true;
        Wind.CanopyOpened(this);
        animator.Play(AnimatorStates.Parachute.Open);
        Sound.Play(SoundCue.Parachute);
    }

    private void Release(bool playAnim, bool push = true)
    {
        StopRoutine(nameof(JumpLaterRoutine));
        GameManager.HapticMedium();
        var wasCarried = rigidbody.IsKinematic;
        if (playAnim) DisableRagdoll();
        else EnableRagdoll();
        StopRoutine(nameof(MoveToParentRoutine));
        Transform.SetParent(null, keepWorldPose: true);
        rigidbody.IsKinematic = false;
        // Our kinematic bodies carry the velocity they were driven with; a passenger riding in its
        // seat has none of its own, so it starts its fall from rest and only the push moves it.
        // One already falling (thrown again by a crash) keeps its fall speed.
        if (wasCarried) rigidbody.Velocity = Vector3.Zero;
        rigidbody.UseGravity = true;
        collider.isTrigger = false;
        rigidbody.Drag = 0f;
        rigidbody.AngularDrag = 0.05f;
        var tumble = Rng.RotationUniform;
        // A parachutist hangs under its canopy: it keeps only the heading of the random turn and
        // cannot tip over while it drifts down. A limp body tumbles as it likes.
        rigidbody.Rotation = playAnim ? HeadingOf(tumble) : tumble;
        rigidbody.Constraints = playAnim ? RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.None;
        // A jumper starts its fall from rest: a push up would lift its canopy into the wings.
        if (!push) return;
        var r = Rng.Value;
        var sign = r <= 0.5f ? 1f : -1f;
        var f = playAnim ? force : forceFail;
        var y = Rng.Range(f.Y, 2f * f.Y);
        rigidbody.AddForce(new Vector3(sign * f.X, y, f.Z), ForceMode.Force);
    }

    /// <summary>The turn about the vertical alone that faces where <paramref name="rotation"/> faces, seen from above.</summary>
    private static Quaternion HeadingOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            // Facing straight up or down: its up vector tells the heading instead.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            flat = new Vector3(up.X, 0f, up.Z);
            if (flat.LengthSquared() < 1e-6f) return Quaternion.Identity;
        }
        return Rotation.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    /// <summary>Shows the pick-up effect above the passenger; the copy plays by itself and goes after 2.5 s.</summary>
    public void PlayParticle()
    {
        var copy = SceneObject.Instantiate(pickUpParticle);
        copy.Transform.Position = Transform.Position + new Vector3(0, 3, 0);
        SceneObject.Destroy(copy.SceneObject, 2.5f);
    }

    /// <summary>How many times a target's points this passenger scores (a <see cref="BonusPassenger"/> scores more).</summary>
    public int PointsMultiplier => GetComponent<BonusPassenger>() is { } bonus ? Math.Max(1, bonus.multiplier) : 1;

    /// <summary>
    /// Knocked off the aircraft by scenery: thrown limp with a burst where it was hit and a
    /// "−1" rising from it, so the loss is seen as it happens.
    /// </summary>
    public void KnockOff()
    {
        if (inWater) return;
        var at = Transform.Position;
        Throw(false);
        if (hitParticle.IsAlive())
        {
            var burst = SceneObject.Instantiate(hitParticle);
            burst.Transform.Position = at + new Vector3(0, 1f, 0);
            burst.Play();
            SceneObject.Destroy(burst.SceneObject, SplashSeconds);
        }
        StopRoutine(nameof(LossLabelRoutine));
        StartRoutine(nameof(LossLabelRoutine), LossLabelRoutine());
    }

    /// <summary>The colour of the "−1" over a passenger knocked off.</summary>
    public static readonly Color LossColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>The knock-off's label, a minus sign and not a hyphen so it reads as a loss.</summary>
    public const string LossText = "\u22121";

    private IEnumerator LossLabelRoutine()
    {
        var own = pointText.Color;
        pointText.Text = LossText;
        pointText.Color = LossColor;
        pointText.Transform.LocalScale = Vector3.One;
        if (pointText.RectTransform is { } label) label.AnchoredPosition = Vector2.Zero;
        pointText.RectTransform!.TweenAnchoredPosition(pointTextTarget, 2f * PopupSeconds).SetEase(Ease.OutSine);
        yield return Wait.Seconds(PopupSeconds);
        var faded = LossColor;
        faded.A = 0f;
        yield return pointText.TweenColor(faded, PopupSeconds).SetEase(Ease.InSine);
        pointText.Transform.LocalScale = Vector3.Zero;
        // A later "+N" from this passenger (a limp body can still land on a target) keeps its own colour.
        pointText.Color = new Color(own.R, own.G, own.B, 0f);
    }

    /// <summary>
    /// Shows "+N" rising above the passenger, or "+N ×count" when further landings on the same
    /// target have joined it: the label starts its rise again with the new count.
    /// </summary>
    private void PlayTextAnimation(int point, int count = 1)
    {
        StopRoutine(nameof(TextAnimationRoutine));
        Tweens.Kill(pointText);
        Tweens.Kill(pointText.RectTransform!);
        pointText.Transform.KillTweens();
        var c = pointText.Color;
        pointText.Color = new Color(c.R, c.G, c.B, 0f);
        var text = "+" + point.ToString(System.Globalization.CultureInfo.InvariantCulture);
        pointText.Text = count > 1 ? text + " \u00d7" + count.ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
        StartRoutine(nameof(TextAnimationRoutine), TextAnimationRoutine(new Color(c.R, c.G, c.B, 1f)));
    }

    private IEnumerator TextAnimationRoutine(Color textColor)
    {
        pointText.TweenColor(textColor, PopupSeconds).SetEase(Ease.InOutSine);
        pointText.RectTransform!.TweenAnchoredPosition(pointTextTarget * 0.5f, PopupSeconds).SetEase(Ease.InOutSine);
        yield return pointText.Transform.TweenScale(1f, PopupSeconds).SetEase(Ease.InOutSine);

        textColor.A = 0f;
        pointText.TweenColor(textColor, PopupSeconds).SetEase(Ease.InOutSine);
        pointText.RectTransform!.TweenAnchoredPosition(pointTextTarget, PopupSeconds).SetEase(Ease.InOutSine);
        yield return pointText.Transform.TweenScale(0f, PopupSeconds).SetEase(Ease.InOutSine);
    }
}
