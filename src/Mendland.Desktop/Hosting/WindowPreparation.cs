using Mendland.Desktop.Audio;
using Mendland.Desktop.Input;
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// What a window's run needs that takes no window call, made on a thread of its own while the
/// window opens, one after the other (together they take well under the window's set-up, and one
/// thread takes the least from it): the icon's picture (the game's own rasteriser), the font at
/// the sizes of the first picture, the look-up of the window library's event functions, the audio
/// device and the framework code the first picture runs. Its thread may be started from another
/// thread than the window's (the window's start leaves that to the session's thread, so that the
/// window's own set-up begins at once), and waits until the libraries' messages are routed before
/// it calls any of them. Whatever takes one of its parts waits for that part alone.
/// </summary>
internal sealed class WindowPreparation
{
    private readonly (int Width, int Height) _size;
    // Signals that need no disposing: the preparation's thread may outlive the run.
    private readonly TaskCompletionSource _logRouted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _made = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _started;
    private Task<byte[]>? _icon;
    private Task<NativeInputEvents.Functions>? _input;
    private FontLibrary.Preparation? _fonts;
    private Task<bool>? _audio;

    /// <param name="size">The window's opening size, which sets the first picture's font sizes.</param>
    public WindowPreparation((int Width, int Height) size)
    {
        _size = size;
    }

    /// <summary>Starts the preparation's thread, from any thread; once (later calls do nothing).</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            new Thread(Prepare)
            {
                Name = "window preparation",
                IsBackground = true,
            }.Start();
        }
    }

    /// <summary>Says that the libraries' messages are routed (<see cref="LibraryLog.Install"/>): the preparation may call them from now on.</summary>
    public void LogRouted() => _logRouted.TrySetResult();

    /// <summary>The window icon's pixels, once drawn.</summary>
    public byte[] IconPixels() => Made()._icon!.GetAwaiter().GetResult();

    /// <summary>The window library's event functions, once found.</summary>
    public NativeInputEvents.Functions InputFunctions() => Made()._input!.GetAwaiter().GetResult();

    /// <summary>The font's sizes rasterised for the first picture (once; the caller owns them).</summary>
    public FontLibrary.Preparation? TakeFonts() => Interlocked.Exchange(ref Made()._fonts, null);

    /// <summary>The audio device being opened (once; the caller closes it).</summary>
    public Task<bool>? TakeAudio() => Interlocked.Exchange(ref Made()._audio, null);

    /// <summary>Lets go of what was made and not taken: the font sizes, the audio device.</summary>
    public void Abandon()
    {
        // A preparation never started is started, so that nothing waits for it in vain.
        Start();
        TakeFonts()?.Dispose();
        if (TakeAudio() is { } audio)
        {
            AudioOutput.CloseUnused(audio);
        }
    }

    private WindowPreparation Made()
    {
        _made.Task.Wait();
        return this;
    }

    private void Prepare()
    {
        var icon = new Task<byte[]>(() => WindowIcon.Pixels(WindowIcon.Side));
        var fonts = FontLibrary.Prepare(FontLibrary.DefaultPath, FontLibrary.FirstPictureClasses(_size.Width, _size.Height));
        var input = new Task<NativeInputEvents.Functions>(NativeInputEvents.Find);
        var audio = new Task<bool>(AudioOutput.OpenDevice);
        var code = new Task(FirstPictureCode.Compile);
        (_icon, _fonts, _input, _audio) = (icon, fonts, input, audio);
        _made.SetResult();

        // Each failure stays in its task, for whoever takes it.
        icon.RunSynchronously();
        _logRouted.Task.Wait();
        fonts.Rasterise();
        input.RunSynchronously();
        audio.RunSynchronously();
        code.RunSynchronously();
    }
}
