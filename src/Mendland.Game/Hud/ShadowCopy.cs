using Mendland.Engine;
using Mendland.Engine.UI;

namespace Mendland.Game.Hud;

/// <summary>
/// Keeps a drop-shadow text showing what its text shows, for texts whose writer knows only the
/// text itself (the level caption and the money are written by the start menu): every frame, before
/// the picture is drawn, the shadow takes the text's string when it differs.
/// </summary>
public sealed class ShadowCopy : Component
{
    internal Text _text = null!;
    internal Text _shadow = null!;

    protected override void OnFrame()
    {
        if (!string.Equals(_shadow.Content, _text.Content, StringComparison.Ordinal))
        {
            _shadow.Content = _text.Content;
        }
    }
}
