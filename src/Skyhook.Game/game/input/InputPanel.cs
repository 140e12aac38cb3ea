using System.Numerics;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;

/// <summary>
/// The full-screen touch surface. It sits on a UI image that catches pointers and turns every
/// press, drag, release and exit into its scene-configured events, with positions and movements
/// rescaled so the screen is <see cref="SurfaceHeight"/> units tall whatever its resolution.
/// </summary>
/// <remarks>
/// Scaled by the height, not the width: the window may be any shape, and a pitch that follows
/// the width would make a landscape window need more than twice the hand movement of a phone.
/// The height is that of the canvas's reference shape (a 540x1170 portrait phone drawn 1536
/// units wide), so on that shape a unit is the same as before and recorded play still replays.
/// </remarks>
public class InputPanel : MonoSingleton<InputPanel>, IDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Height of the screen in touch-surface units.</summary>
    public const float SurfaceHeight = 3328f;

    public OnDragEvent onDrag = null!;
    public OnDragEvent onDragPosition = null!;
    public OnDragFullInfoEvent onDragFullInfo = null!;
    public OnTouchStartEvent onDragStart = null!;
    public OnTouchEndEvent onDragEnd = null!;
    public OnDragEmptyEvent onPointerExit = null!;
    public OnMouseDownUpEvent onMouseUp = null!;
    public OnMouseDownUpEvent onMouseDown = null!;

    private Image inputImage = null!;

    protected override void Awake()
    {
        inputImage = GetComponent<Image>()!;
    }

    // By Start every object of the scene has woken, so the listeners' targets are there to bind to;
    // binding on the first press would make that press, mid-flight, do the reflection.
    protected override void Start()
    {
        onDrag?.BindListeners();
        onDragPosition?.BindListeners();
        onDragFullInfo?.BindListeners();
        onDragStart?.BindListeners();
        onDragEnd?.BindListeners();
        onPointerExit?.BindListeners();
        onMouseUp?.BindListeners();
        onMouseDown?.BindListeners();
    }

    /// <summary>Lets the surface receive pointer events again.</summary>
    public void Enable() => inputImage.Enabled = true;

    /// <summary>Stops pointer events reaching the surface: none of its events is raised until <see cref="Enable"/>.</summary>
    public void Disable() => inputImage.Enabled = false;

    public void OnDrag(PointerEventData eventData)
    {
        var k = ScaleFactor();
        var delta = eventData.Delta * k;
        var position = eventData.Position * k;
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"InputPanel drag: delta ({delta.X:0.##}, {delta.Y:0.##}) position ({position.X:0.##}, {position.Y:0.##})");
        onDrag?.Invoke(delta);
        onDragPosition?.Invoke(position);
        onDragFullInfo?.Invoke(eventData);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var position = eventData.Position * ScaleFactor();
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"InputPanel press at ({position.X:0.##}, {position.Y:0.##})");
        onMouseDown?.Invoke(true);
        onDragStart?.Invoke(position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var position = eventData.Position * ScaleFactor();
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"InputPanel release at ({position.X:0.##}, {position.Y:0.##})");
        onMouseUp?.Invoke(false);
        onDragEnd?.Invoke(position);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"InputPanel exit");
        onPointerExit?.Invoke();
    }

    /// <summary>Read at every event: the window may have been resized since the last one.</summary>
    // A minimised window reports no size: its pixels are then taken as they come rather than
    // scaled to infinity, as the canvas scaler keeps its factor finite too.
    private static float ScaleFactor() => Screen.Height > 0 ? SurfaceHeight / (float)Screen.Height : 1f;
}
