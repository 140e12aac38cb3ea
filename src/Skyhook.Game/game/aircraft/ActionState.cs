/// <summary>What the aircraft is doing; decides whether it takes passengers and drops them.</summary>
public enum ActionState
{
    PickUp = 0,
    Release = 1,
    TakeOff = 2,
    Land = 3,
}
