/*
 * Checks keyboard steering in two ways. One test plays the same seeded game twice, once with a
 * pointer drag and once with held keys, and compares the tracks that Run records frame by frame.
 * The other feeds KeyMapper raw key and stick states and reads from a recording sink which changes
 * it passes on.
 */
using System.Numerics;
using Mendland.Desktop.Input;
using Mendland.Desktop.Tests.Window;
using Mendland.Engine;
using Mendland.Engine.Input;
using Mendland.Game.Content.Templates;
using Mendland.Game.Input;

namespace Mendland.Desktop.Tests.Input;

/// <summary>
/// The keys against the pointer, on the game the executable runs (headless): held keys take the
/// character along the same path, frame by frame, as a drag of the joystick's full reach their way.
/// </summary>
[Collection(GameInProcess.Name)]
public class KeySteeringTests
{
    /// <summary>
    /// The two numbers are the direction of the matching drag, with y pointing up. S and D together
    /// stand for a diagonal.
    /// </summary>
    public static TheoryData<Key[], float, float> Directions => new()
    {
        { [Key.W], 0f, 1f },
        { [Key.Left], -1f, 0f },
        { [Key.S, Key.D], 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void HeldKeys_RunTheCharacterAlongTheSamePath_AsAFullDragTheirWay(Key[] keys, float x, float y)
    {
        // The game's components publish themselves in statics, so the two runs go one after the other.
        var from = new Vector2(540f, 960f) * UIControlScript.HeldDirectionOrigin;
        // The drag starts at the origin that held keys steer from, scaled to the 540 x 960 screen.
        // Normalising makes the diagonal as long as the others: (1, -1) becomes about (354, -354),
        // again 500 pixels.
        var dragged = Run(
            host =>
            {
                host.Pointer.Press(from);
                host.Pointer.Move(from + (Vector2.Normalize(new Vector2(x, y)) * 500f));
            },
            host => host.Pointer.Release(from));
        var keyed = Run(
            host =>
            {
                foreach (var k in keys)
                {
                    host.Keys.Press(k);
                }
            },
            host =>
            {
                foreach (var k in keys)
                {
                    host.Keys.Release(k);
                }
            });

        // Both tracks hold 80 entries, since Run records a fixed number of frames, so one index
        // serves both.
        for (int frame = 0; frame < dragged.Count; frame++)
        {
            Assert.True(Vector3.Distance(dragged[frame].At, keyed[frame].At) < 1e-4f, $"frame {frame}: {dragged[frame].At} dragged, {keyed[frame].At} by keys");
            Assert.True(Vector3.Distance(dragged[frame].Facing, keyed[frame].Facing) < 1e-4f, $"frame {frame}: the character faces the same way");
            Assert.Equal(dragged[frame].Steering, keyed[frame].Steering);
        }

        // Two runs in which the character stood still would agree as well, so this makes sure that
        // it moved more than one unit over the ground, in X and Z.
        var moved = keyed[^1].At - keyed[0].At;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 1f, $"the character ran ({moved})");
        // The last entry lies well after the release, so the steering must have ended.
        Assert.False(keyed[^1].Steering);
    }

    [Fact]
    public void TheKeyMapper_ReportsOnlyChanges_CentresANearlyCentredStick_AndReleasesAllWhenTheFocusGoes()
    {
        var sink = new RecordingKeys();
        var mapper = new KeyMapper(sink);

        // Of these calls only some reach the sink. The second W changes nothing, and None is no
        // key. The stick at 0.05 counts as centred, where it already was. 0.503 is rounded to 0.5,
        // so the next position, with -0.501, is the same again.
        mapper.Set(Key.W, true);
        mapper.Set(Key.W, true);
        mapper.Set(Key.None, true);
        mapper.Stick(new Vector2(0.05f, 0.05f));
        mapper.Stick(new Vector2(0.503f, -0.5f));
        mapper.Stick(new Vector2(0.5f, -0.501f));
        mapper.Set(Key.Space, true);
        mapper.Set(Key.Space, false);
        // Releases W, still held, and centres the stick; Space was already up. The second call
        // finds nothing to release.
        mapper.ReleaseAll();
        mapper.ReleaseAll();

        Assert.Equal(["press W", "stick <0.5, -0.5>", "press Space", "release Space", "release W", "stick <0, 0>"], sink.Log);
        Assert.Equal(Key.Escape, KeyMapper.Map((int)Raylib_cs.KeyboardKey.Escape));
        // A key the game has no use for maps to None, which Set ignores.
        Assert.Equal(Key.None, KeyMapper.Map((int)Raylib_cs.KeyboardKey.F12));
    }

    /// <summary>The character's place and heading, and whether the joystick steers, in each of 80 frames from the press; the release comes after 60.</summary>
    private static List<(Vector3 At, Vector3 Facing, bool Steering)> Run(Action<Host> press, Action<Host> release)
    {
        // The same seed and the same 90 frames of lead make the two runs comparable. The model is
        // disposed on return, before the next run creates its own.
        using var model = new GameModel(540, 960, seed: 1);
        model.Frames(90);
        var track = new List<(Vector3, Vector3, bool)>();
        press(model.Host);
        for (int frame = 0; frame < 80; frame++)
        {
            // The release comes before frame 60 is played, so entries 0 to 59 are steered and the
            // last 20 show what follows the release.
            if (frame == 60)
            {
                release(model.Host);
            }

            model.Frames(1);
            var character = model.Host.FindObject(CharacterTemplate.Name)!.Transform;
            track.Add((character.Position, character.Forward, UIControlScript.Instance!.Source != SteeringSource.None));
        }

        return track;
    }

    private sealed class RecordingKeys : IKeySink
    {
        public List<string> Log { get; } = [];

        public void Press(Key key) => Log.Add($"press {key}");

        public void Release(Key key) => Log.Add($"release {key}");

        /// <summary>
        /// The invariant culture keeps the decimal point, which the expected strings rely on.
        /// </summary>
        public void MoveStick(Vector2 position) => Log.Add(FormattableString.Invariant($"stick {position}"));
    }
}
