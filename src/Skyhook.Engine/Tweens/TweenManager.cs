namespace Skyhook.Engine.Tweens;

// Placeholder: the tween helper replaces this file.
public sealed class TweenManager
{
    public int ActiveCount => 0;
    public void Advance(float deltaTime) { }
    public void KillAll() { }
}
