namespace Kerbside.Game.FrontEnd;

/// <summary>Which entrance an element plays.</summary>
public enum AnimStates
{
    Move = 0,
    Scale = 1,
}
