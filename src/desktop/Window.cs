using System.Diagnostics;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Stepstone.Desktop;

/// <summary>The game's window, and the loop that runs its frames.</summary>
sealed unsafe partial class Window : IDisposable
{
    const string Title = "Stepstone";
    const int IconSize = 128;
    const SDL_WindowFlags Flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;

    /// <summary>After a longer stall the game goes on from where it was, rather than leap ahead.</summary>
    const float LongestFrame = 0.25f;

    /// <summary>A frame that lacks pictures is kept from the screen, but the screen never stands still longer than this.</summary>
    static readonly TimeSpan LongestHold = TimeSpan.FromSeconds(1);

    long lastShown = Stopwatch.GetTimestamp();

    readonly SDL_Window* window;
    readonly ISurface surface;
    bool minimised;

    /// <summary>Where the window stood before it was made to fill the screen without a window manager's help.</summary>
    SDL_Rect? filledByHand;

    /// <exception cref="PlatformNotSupportedException">There is no display.</exception>
    public Window((int Width, int Height) size, bool software, Action<string> log)
    {
        Frames = new(log);
        // Without a display SDL would fall back to a driver that draws nowhere.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || SDL_GetCurrentVideoDriver() is "offscreen" or "dummy")
            throw new PlatformNotSupportedException("Stepstone needs a display, and none was found.");
        OpenGlSurface.Prepare();
        window = software ? null : SDL_CreateWindow(Title, size.Width, size.Height, Flags | SDL_WindowFlags.SDL_WINDOW_OPENGL);
        if (window is not null && OpenGlSurface.Open(window) is { } openGl)
        {
            surface = openGl;
        }
        else
        {
            SDL_DestroyWindow(window);
            // Or SDL would show the pixels through the very OpenGL that is being done without.
            if (SDL_GetCurrentVideoDriver() == "x11")
                SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            window = SDL_CreateWindow(Title, size.Width, size.Height, Flags);
            surface = window is not null
                ? new RasterSurface(window)
                : throw new PlatformNotSupportedException($"No window could be opened: {SDL_GetError()}");
        }
        SDL_SetWindowMinimumSize(window, SmallestSize.Width, SmallestSize.Height);
    }

    /// <summary>The least at which the smallest text of every screen can still be read.</summary>
    public static (int Width, int Height) SmallestSize { get; } = (800, 450);

    /// <summary>What the player chose last; the flag that SDL keeps follows the window manager, when there is one.</summary>
    bool IsFullScreen { get; set; }

    /// <summary>How long the frames so far took to run and draw, and what made the late ones late.</summary>
    public FrameLog Frames { get; }

    /// <summary>Runs frames until the game quits, the window is closed, or <paramref name="interrupted"/> says to end.</summary>
    public void Run(Host host, Sprite icon, Func<bool> interrupted)
    {
        using var renderer = new Renderer(host);
        Action<SKCanvas, int, int> draw = renderer.Draw;
        var iconPixels = Task.Run(() => icon.Rasterise(IconSize, IconSize));
        for (long last = Stopwatch.GetTimestamp(); !host.HasQuit && !interrupted();)
        {
            long start = Stopwatch.GetTimestamp();
            Frames.Begin(host.Work);
            TakeEvents(host);
            host.Step(Math.Min((float)Stopwatch.GetElapsedTime(last, start).TotalSeconds, LongestFrame));
            last = start;
            AnswerControls(host);
            FollowFocusedField(host.Input.Focused);
            Present(draw, (renderer, host.Work));
            if (iconPixels is { IsCompletedSuccessfully: true })
            {
                SetIcon(iconPixels.Result);
                iconPixels = null;
            }
            Pace(start, host.Time.FrameRate, host.Work);
        }
        host.Quit();
    }

    /// <summary>Draws <paramref name="count"/> frames with nothing of the game, to show what the libraries alone take.</summary>
    public void RunBare(Action<SKCanvas, int, int> draw, int count)
    {
        var work = new WorkCounts();
        bool closed = false;
        for (int frame = 0; frame < count && !closed; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Frames.Begin(work);
            // The bare board answers no input but the window's close.
            for (SDL_Event news; !closed && SDL_PollEvent(&news);)
                closed = news.Type == SDL_EventType.SDL_EVENT_QUIT;
            Present(draw);
            Pace(start, FrameTime.DefaultFrameRate, work);
        }
    }

    /// <summary>Draws a frame, and shows it once it is whole: a screen whose pictures are still coming waits for them.</summary>
    void Present(Action<SKCanvas, int, int> draw, (Renderer renderer, WorkCounts work)? game = null)
    {
        Frames.Stepped();
        if (!minimised)
            surface.Draw(draw);
        Frames.Drawn();
        bool whole = game?.renderer.IsWhole != false;
        if (minimised || !whole && Stopwatch.GetElapsedTime(lastShown) < LongestHold)
            return;
        surface.Show();
        lastShown = Stopwatch.GetTimestamp();
        if (whole && game is var (renderer, work))
            Frames.ShownWhole(work, renderer.Screens);
    }

    /// <summary>Ends the frame's log, and waits out what is left of its time.</summary>
    void Pace(long start, int frameRate, WorkCounts work)
    {
        var budget = TimeSpan.FromSeconds(1.0 / frameRate);
        Frames.End(work, budget);
        if (budget - Stopwatch.GetElapsedTime(start) is { Ticks: > 0 } spare)
            SDL_DelayNS((ulong)spare.TotalNanoseconds);
    }

    public void Dispose()
    {
        surface.Dispose();
        SDL_DestroyWindow(window);
        SDL_Quit();
    }

    /// <summary>Between the window and the whole screen; without a window manager to do it, the window fills it itself.</summary>
    void SwitchFullScreen()
    {
        if (filledByHand is { } before)
        {
            SDL_SetWindowBordered(window, true);
            SDL_SetWindowSize(window, before.w, before.h);
            SDL_SetWindowPosition(window, before.x, before.y);
            (filledByHand, IsFullScreen) = (null, false);
            return;
        }
        bool full = IsFullScreen = !IsFullScreen;
        SDL_Rect windowed = new() { w = (int)Size.X, h = (int)Size.Y };
        SDL_GetWindowPosition(window, &windowed.x, &windowed.y);
        SDL_SetWindowFullscreen(window, full);
        SDL_SyncWindow(window);
        SDL_Rect screen;
        if (!full || !SDL_GetDisplayBounds(SDL_GetDisplayForWindow(window), &screen) || Size == new Vector2(screen.w, screen.h))
            return;
        SDL_SetWindowFullscreen(window, false);
        SDL_SyncWindow(window);
        filledByHand = windowed;
        SDL_SetWindowBordered(window, false);
        SDL_SetWindowPosition(window, screen.x, screen.y);
        SDL_SetWindowSize(window, screen.w, screen.h);
    }

    /// <summary>A window manager keeps to the smallest size by itself; without one, the window has to.</summary>
    void KeepSmallestSize()
    {
        var size = Size;
        if (size.X < SmallestSize.Width || size.Y < SmallestSize.Height)
            SDL_SetWindowSize(window, Math.Max((int)size.X, SmallestSize.Width), Math.Max((int)size.Y, SmallestSize.Height));
    }

    void SetIcon(SKImage image)
    {
        var icon = SDL_CreateSurface(IconSize, IconSize, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        using (image)
            image.ReadPixels(
                new(IconSize, IconSize, SKColorType.Rgba8888, SKAlphaType.Unpremul),
                icon->pixels, icon->pitch);
        SDL_SetWindowIcon(window, icon);
        SDL_DestroySurface(icon);
    }
}
