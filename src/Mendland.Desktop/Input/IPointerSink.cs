using System.Numerics;

namespace Mendland.Desktop.Input;

/// <summary>Where pointer events go: positions in framebuffer pixels from the bottom-left corner, y up.</summary>
internal interface IPointerSink
{
    void SetScreenSize(int width, int height);

    void Press(Vector2 position);

    void Move(Vector2 position);

    void Release(Vector2 position);
}
