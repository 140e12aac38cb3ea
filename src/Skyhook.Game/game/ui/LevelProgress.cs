using System.Numerics;
using Game;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Core;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// Feeds the HUD's level bar and number: how far the aircraft has come from its take-off spot
/// towards the far end of the level's drop zone, and "LEVEL N" for the level being played.
/// </summary>
/// <remarks>
/// The bar is written only when it would visibly move: a write starts the bar's own display
/// work (a fill tween, say), which is not worth doing sixty times a second for nothing.
/// </remarks>
public class LevelProgress : Component
{
    /// <summary>The smallest change written to the bar; well under a pixel on any window.</summary>
    public const float MinStep = 0.002f;

    public ProgressBar progressBar = null!;
    public TextLabel levelText = null!;
    public string levelPrefix = "LEVEL ";

    [NonSerialized] private SceneObject? measuredLevel;
    [NonSerialized] private bool measured;
    [NonSerialized] private Vector3 start;
    [NonSerialized] private Vector3 direction;
    [NonSerialized] private float length;
    [NonSerialized] private float shownProgress = -1f;
    [NonSerialized] private int shownLevel = -1;

    protected override void LateUpdate()
    {
        var levels = LevelManager.Instance;
        ShowLevelNumber(levels.currentLevelIndex + 1);
        var level = levels.currentLevel?.levelCache;
        if (!level.IsAlive()) return;
        var aircraft = AircraftController.Instance;
        if (!ReferenceEquals(level, measuredLevel) || !measured) Measure(level, aircraft.TakeOffSpot);
        if (!measured) return;
        var along = Vector3.Dot(aircraft.aircraftTransform.Position - start, direction);
        ShowProgress(Mathf.Clamp01(along / length));
    }

    /// <summary>
    /// The way runs from the take-off spot to the drop zone's far side, measured along the
    /// level ground from the spot towards the zone, so a climb or a dive does not count as way.
    /// </summary>
    private void Measure(SceneObject level, Vector3 takeOffSpot)
    {
        measuredLevel = level;
        measured = false;
        if (!ZoneBounds(level, out var min, out var max)) return;
        var centre = (min + max) * 0.5f;
        var flat = new Vector3(centre.X - takeOffSpot.X, 0f, centre.Z - takeOffSpot.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        direction = Vector3.Normalize(flat);
        // The far side: the box corner furthest along the way.
        var farX = direction.X >= 0 ? max.X : min.X;
        var farZ = direction.Z >= 0 ? max.Z : min.Z;
        var far = direction.X * (farX - takeOffSpot.X) + direction.Z * (farZ - takeOffSpot.Z);
        if (far < 1e-3f) return;
        start = takeOffSpot;
        length = far;
        measured = true;
    }

    /// <summary>
    /// World bounds of the level's drop zone. A box is worked out from its own transform: a level
    /// just placed still has the physics shapes of where its template stood until the next step.
    /// </summary>
    private static bool ZoneBounds(SceneObject level, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        foreach (var collider in level.GetComponentsInChildren<Collider>())
        {
            if (!collider.CompareTag(SceneTags.DropZone)) continue;
            if (collider is BoxCollider box)
            {
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
                var half = box.size * 0.5f;
                for (var i = 0; i < 8; i++)
                {
                    var corner = box.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    var world = box.Transform.TransformPoint(corner);
                    min = Vector3.Min(min, world);
                    max = Vector3.Max(max, world);
                }
                return true;
            }
            (min, max) = collider.Bounds;
            return min != max; // not in the physics world yet: try again next frame
        }
        return false;
    }

    private void ShowProgress(float progress)
    {
        if (progressBar is null) return;
        var ends = (progress == 0f || progress == 1f) && progress != shownProgress;
        if (!ends && MathF.Abs(progress - shownProgress) < MinStep) return;
        shownProgress = progress;
        progressBar.Progress = progress;
    }

    private void ShowLevelNumber(int number)
    {
        if (levelText is null || number == shownLevel) return;
        shownLevel = number;
        levelText.Text = levelPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
