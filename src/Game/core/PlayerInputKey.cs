namespace Orbek;

/// <summary>A recognised gesture: eight swipe directions and a tap.</summary>
public enum PlayerInputKey
{
    SwipeLeft = 0,
    SwipeRight = 1,
    SwipeUp = 2,
    SwipeDown = 3,
    SwipeUpLeft = 4,
    SwipeUpRight = 5,
    SwipeDownLeft = 6,
    SwipeDownRight = 7,
    Tap = 8,
}
