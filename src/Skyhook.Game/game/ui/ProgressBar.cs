using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

namespace Game;

/// <summary>
/// A value between 0 and 1 shown on a UI image, by its fill or by one axis of its scale. Every
/// write of <see cref="Progress"/> or <see cref="BarColor"/> is shown, even an unchanged one; what
/// the scene feeds it is up to the scene.
/// </summary>
[Requires(typeof(Image))]
public class ProgressBar : Component
{
    private const float FillSeconds = 0.25f;
    private const float ColorSeconds = 0.25f;

    [ReadOnly, NonSerialized] public Image image = null!;
    [Serialized] private float progress;
    [Serialized] private Color barColor = new(1, 1, 1, 1);
    public bool raycastTarget = true;
    public bool clockwiseFill = true;
    public ProgressBarType BarType = ProgressBarType.FillAmount;
    public FillMethod fillMethod = FillMethod.Horizontal;

    public event Action? OnProgressChanged;
    public event Action? OnBarColorChanged;

    public float Progress
    {
        get => Mathf.Clamp01(progress);
        set
        {
            // NaN would pass a clamp unchanged and poison the scale; an unknown amount shows as none.
            progress = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            OnProgressChanged?.Invoke();
        }
    }

    public Color BarColor
    {
        get => barColor;
        set
        {
            barColor = value;
            OnBarColorChanged?.Invoke();
        }
    }

    protected override void Awake() => Init();

    /// <summary>Applies the image settings only: the scene's look stays until the first write.</summary>
    private void Init()
    {
        if (image is null) image = GetComponent<Image>()!;
        image.RaycastTarget = raycastTarget;
        image.FillClockwise = clockwiseFill;
        image.FillMethod = fillMethod;
    }

    protected override void OnEnable()
    {
        OnProgressChanged += ChangeProgress;
        OnBarColorChanged += ChangeColor;
    }

    protected override void OnDisable()
    {
        OnProgressChanged -= ChangeProgress;
        OnBarColorChanged -= ChangeColor;
    }

    private void ChangeProgress()
    {
        switch (BarType)
        {
            case ProgressBarType.XScale:
                image.Rescale(x: Progress);
                break;
            case ProgressBarType.YScale:
                image.Rescale(y: Progress);
                break;
            case ProgressBarType.ZScale:
                image.Rescale(z: Progress);
                break;
            default:
                image.Fill(Progress, FillSeconds);
                break;
        }
    }

    private void ChangeColor() => image.TweenColor(barColor, ColorSeconds);
}
