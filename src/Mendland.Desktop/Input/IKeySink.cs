using System.Numerics;
using Mendland.Engine.Input;

namespace Mendland.Desktop.Input;

/// <summary>Where key and stick events go.</summary>
internal interface IKeySink
{
    void Press(Key key);

    void Release(Key key);

    void MoveStick(Vector2 position);
}
