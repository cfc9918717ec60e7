namespace Mendland.Engine.Rendering;

/// <summary>The kind of picture a <see cref="Sprite"/> describes; the front end draws each kind.</summary>
public enum SpriteShape
{
    /// <summary>A filled rectangle covering the whole picture.</summary>
    Rectangle,

    /// <summary>A filled rectangle with rounded corners (<see cref="Sprite.CornerRadius"/>).</summary>
    RoundedRectangle,

    /// <summary>A filled ellipse touching the picture's edges (a circle in a square picture).</summary>
    Circle,

    /// <summary>An ellipse outline of width <see cref="Sprite.Thickness"/>.</summary>
    Ring,

    /// <summary>A round face in the fill colour with features in the detail colour; <see cref="Sprite.Variant"/> picks the expression.</summary>
    Smiley,

    /// <summary>A five-pointed star.</summary>
    Star,

    /// <summary>A tick mark drawn with strokes of width <see cref="Sprite.Thickness"/>.</summary>
    Check,

    /// <summary>A diagonal cross drawn with strokes of width <see cref="Sprite.Thickness"/>.</summary>
    Cross,

    /// <summary>A loudspeaker with sound waves (sound on).</summary>
    Speaker,

    /// <summary>A loudspeaker crossed out (sound off).</summary>
    SpeakerOff,

    /// <summary>A phone with vibration marks (vibration on).</summary>
    Vibration,

    /// <summary>A phone crossed out (vibration off).</summary>
    VibrationOff,

    /// <summary>A triangle pointing right (a play or next arrow).</summary>
    Arrow,

    /// <summary>A heart.</summary>
    Heart,

    /// <summary>A hammer (the repair tool).</summary>
    Hammer,

    /// <summary>A coin: a disc with a rim in the detail colour.</summary>
    Coin,
}
