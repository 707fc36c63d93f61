/*
 * Passes clipboard and browser requests on to SDL, and writes log lines to standard output only if
 * the shell was made verbose.
 */
using Stepstone.Services;
using static SDL.SDL3;

namespace Stepstone.Desktop;

/// <summary>The desktop's clipboard, browser and console.</summary>
sealed class Shell(bool verbose) : IShell, IClipboard
{
    public string Text
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value);
    }

    public void CopyText(string text) => Text = text;

    public void OpenPage(Uri page) => SDL_OpenURL(page.AbsoluteUri);

    public void Log(string line)
    {
        if (verbose)
            Console.WriteLine(line);
    }
}
