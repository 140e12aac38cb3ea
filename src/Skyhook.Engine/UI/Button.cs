using Skyhook.Engine.Core;
using Skyhook.Engine.Events;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.UI;

/// <summary>
/// A control that raises <see cref="onClick"/> when pressed and released over itself (the
/// listeners are set in content). Its graphic darkens while held and fades while not interactable.
/// It catches pointers through a raycast-target graphic on its object or its children.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public SceneEvent onClick = new();

    [Serialized] private bool interactable = true;
    [Serialized] private Graphic? targetGraphic;
    [Serialized] private Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    [Serialized] private Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] private bool held;
    [NonSerialized] private bool over;

    /// <summary>A button that is not interactable still catches pointers but raises nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) held = false;
            Refresh();
        }
    }

    /// <summary>The graphic tinted to show the state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; Refresh(); } }

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed => held && over;

    /// <summary>Raises the click as if the player had pressed it (also when not interactable: code decides).</summary>
    public void Click() => onClick?.Invoke();

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        held = false;
        over = false;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        held = true;
        over = true;
        Refresh();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"Button '{Name}' clicked");
        // A keyboard player who also clicks goes on from the button clicked.
        OwnRuntimeOrNull?.Focus.Focus(this);
        onClick?.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        over = true;
        Refresh();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        over = false;
        Refresh();
    }

    private void Refresh()
    {
        if (targetGraphic is null) return;
        targetGraphic.Tint = !interactable ? disabledTint : IsPressed ? pressedTint : Color.White;
    }
}
