using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Stepstone.Desktop;

/// <summary>Where a window's frames are drawn.</summary>
interface ISurface : IDisposable
{
    /// <summary>Has the canvas drawn, with its size in pixels.</summary>
    void Draw(Action<SKCanvas, int, int> draw);

    /// <summary>Puts what was drawn on the screen.</summary>
    void Show();
}

sealed unsafe class OpenGlSurface : ISurface
{
    const int StencilBits = 8;
    const uint Rgba8 = 0x8058;

    /// <summary>
    /// What Skia may keep of its own on the graphics card, or in memory where that is emulated: one frame's worth. The
    /// pictures are the renderer's, and not counted here.
    /// </summary>
    const long TextureBytesPerPixel = 4;

    readonly SDL_Window* window;
    readonly SDL_GLContextState* context;
    readonly GRContext graphics;
    SKSurface? surface;
    (int Width, int Height) size;

    OpenGlSurface(SDL_Window* window, SDL_GLContextState* context, GRContext graphics)
    {
        this.window = window;
        this.context = context;
        this.graphics = graphics;
    }

    /// <summary>Call before the window is made.</summary>
    public static void Prepare()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, StencilBits);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
    }

    /// <summary>Null where there is no OpenGL that Skia can use.</summary>
    public static OpenGlSurface? Open(SDL_Window* window)
    {
        var context = SDL_GL_CreateContext(window);
        if (context is null)
            return null;
        // X11 answers for any name, and Skia would crash in the EGL functions that it was given.
        var functions = GRGlInterface.Create(name =>
            name.StartsWith("egl", StringComparison.Ordinal) ? 0 : SDL_GL_GetProcAddress(name));
        if (functions is not null && GRContext.CreateGl(functions) is { } graphics)
            return new(window, context, graphics);
        SDL_GL_DestroyContext(context);
        return null;
    }

    public void Draw(Action<SKCanvas, int, int> draw)
    {
        int width, height;
        SDL_GetWindowSizeInPixels(window, &width, &height);
        if (surface is null || size != (width, height))
        {
            surface?.Dispose();
            graphics.SetResourceCacheLimit(TextureBytesPerPixel * width * height);
            using var target = new GRBackendRenderTarget(width, height, 0, StencilBits, new GRGlFramebufferInfo(0, Rgba8));
            surface = SKSurface.Create(graphics, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888);
            size = (width, height);
        }
        if (surface is not null)
            draw(surface.Canvas, width, height);
    }

    public void Show()
    {
        graphics.Flush();
        SDL_GL_SwapWindow(window);
    }

    public void Dispose()
    {
        surface?.Dispose();
        graphics.Dispose();
        SDL_GL_DestroyContext(context);
    }
}

/// <summary>Draws on the processor, straight into the window's pixels.</summary>
sealed unsafe class RasterSurface(SDL_Window* window) : ISurface
{
    /// <summary>Wraps the window's pixels for as long as SDL keeps them where they are.</summary>
    (SKSurface Surface, nint Pixels, int Width, int Height)? wrapped;

    public void Draw(Action<SKCanvas, int, int> draw)
    {
        var pixels = SDL_GetWindowSurface(window);
        if (pixels is null)
            return;
        if (wrapped is not { } known || known.Pixels != pixels->pixels || (known.Width, known.Height) != (pixels->w, pixels->h))
        {
            wrapped?.Surface.Dispose();
            bool redFirst = pixels->format is SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888;
            var colorType = redFirst ? SKColorType.Rgba8888 : SKColorType.Bgra8888;
            var layout = new SKImageInfo(pixels->w, pixels->h, colorType, SKAlphaType.Premul);
            wrapped = known = (SKSurface.Create(layout, pixels->pixels, pixels->pitch)
                ?? throw new PlatformNotSupportedException("Stepstone needs a display with 24-bit colour."),
                pixels->pixels, pixels->w, pixels->h);
        }
        draw(known.Surface.Canvas, known.Width, known.Height);
    }

    public void Show() => SDL_UpdateWindowSurface(window);

    public void Dispose()
    {
        wrapped?.Surface.Dispose();
        SDL_DestroyWindowSurface(window);
    }
}
