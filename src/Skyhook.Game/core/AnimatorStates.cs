namespace Skyhook.Game.Core;

/// <summary>The animation states the game's code asks the content's animators for, by animator.</summary>
public static class AnimatorStates
{
    public static class Aircraft
    {
        public const string Idle = "PlaneIdle";
        public const string DoorOpen = "Airplane2Dooropen";
        public const string Destroyed = "PlaneDestroyed";
    }

    /// <summary>The tutorial hand.</summary>
    public static class Hand
    {
        public const string Idle = "IndicatorIdle";
        public const string Hold = "IndicatorHold";
        public const string Release = "IndicatorRelease";
    }

    /// <summary>A passenger's parachute.</summary>
    public static class Parachute
    {
        public const string Hidden = "ParachuteHidden";
        public const string Open = "ParachuteOpen";
        public const string Close = "ParachuteClose";
    }
}
