namespace Mendland.Game.Hud;

/// <summary>The kinds of gesture or action a level can teach, one hint panel each.</summary>
public enum EducationType
{
    Holding = 0,
    Swiping = 1,
    SwipeDown = 2,
    SwipeUp = 3,
    MovingRocks = 4,
    TapOnMixer = 5,
    PipettePaint = 6,
    PostcardPaint = 7,
}
