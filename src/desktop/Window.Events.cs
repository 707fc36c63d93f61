using SDL;
using static SDL.SDL_EventType;
using static SDL.SDL3;

namespace Stepstone.Desktop;

sealed unsafe partial class Window
{
    InputField? typingIn;

    /// <summary>
    /// Raised by F12, with which a script finds out what it can click: once the game has acted on every key and click
    /// that came before it, so that what it hears is what those left on the screen.
    /// </summary>
    public event Action? ControlsAsked;

    /// <summary>Whether F12 went down and its answer waits for the game to act on what came before.</summary>
    bool controlsAsked;

    /// <summary>Raised after a switch between the window and the whole screen, with whether it is now the whole screen.</summary>
    public event Action<bool>? ScreenSwitched;

    /// <summary>In the units that the mouse is reported in, which on a dense display are not pixels.</summary>
    Vector2 Size
    {
        get
        {
            int width, height;
            SDL_GetWindowSize(window, &width, &height);
            return new(width, height);
        }
    }

    void TakeEvents(Host host)
    {
        var input = host.Input;
        for (SDL_Event news; SDL_PollEvent(&news);)
        {
            switch (news.Type)
            {
                case SDL_EVENT_QUIT:
                    host.Quit();
                    break;
                case SDL_EVENT_WINDOW_MINIMIZED when !minimised:
                case SDL_EVENT_WINDOW_RESTORED or SDL_EVENT_WINDOW_MAXIMIZED when minimised:
                    minimised = !minimised;
                    host.SetFocus(!minimised);
                    break;
                case SDL_EVENT_MOUSE_MOTION:
                    input.MoveTo(Renderer.ToCanvas(new(news.motion.x, news.motion.y), Size));
                    break;
                case SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EVENT_MOUSE_BUTTON_UP:
                    TakeButton(input, news.button);
                    break;
                case SDL_EVENT_MOUSE_WHEEL:
                    input.TurnWheel(news.wheel.y);
                    break;
                case SDL_EVENT_KEY_DOWN when news.key.key == SDL_Keycode.SDLK_F12:
                    controlsAsked = true;
                    break;
                case SDL_EVENT_KEY_DOWN when IsFullScreenSwitch(news.key):
                    SwitchFullScreen();
                    ScreenSwitched?.Invoke(IsFullScreen);
                    break;
                case SDL_EVENT_WINDOW_RESIZED when !IsFullScreen:
                    KeepSmallestSize();
                    break;
                case SDL_EVENT_KEY_DOWN when KeyOf(news.key) is { } key:
                    input.PressKey(key, shift: (news.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0);
                    break;
                case SDL_EVENT_TEXT_INPUT:
                    input.Type(news.text.GetText() ?? "");
                    break;
                case SDL_EVENT_TEXT_EDITING:
                    input.Compose(news.edit.GetText() ?? "");
                    break;
            }
        }
    }

    /// <summary>Answers F12 once the frames since have taken every event that came before it.</summary>
    void AnswerControls(Host host)
    {
        if (!controlsAsked || host.Input.HasPendingEvents)
            return;
        controlsAsked = false;
        ControlsAsked?.Invoke();
    }

    void TakeButton(Input input, SDL_MouseButtonEvent button)
    {
        input.MoveTo(Renderer.ToCanvas(new(button.x, button.y), Size));
        // SDL counts in nanoseconds.
        var at = TimeSpan.FromTicks((long)(button.timestamp / 100));
        switch (button.Button, (bool)button.down)
        {
            case (SDLButton.SDL_BUTTON_LEFT, true): input.Press(at); break;
            case (SDLButton.SDL_BUTTON_LEFT, false): input.Release(at); break;
            case (SDLButton.SDL_BUTTON_RIGHT, true): input.RightClick(); break;
        }
    }

    /// <summary>F11, or Alt+Enter, switches between the window and the whole screen.</summary>
    static bool IsFullScreenSwitch(SDL_KeyboardEvent press) => !press.repeat
        && (press.key == SDL_Keycode.SDLK_F11
            || press.key is SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER && (press.mod & SDL_Keymod.SDL_KMOD_ALT) != 0);

    static bool IsShortcut(SDL_KeyboardEvent press) => (press.mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0;

    static Key? KeyOf(SDL_KeyboardEvent press) => (press.key, IsShortcut(press)) switch
    {
        (SDL_Keycode.SDLK_ESCAPE, _) when !press.repeat => Key.Escape,
        (SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER, _) when !press.repeat => Key.Enter,
        (SDL_Keycode.SDLK_TAB, _) => Key.Tab,
        (SDL_Keycode.SDLK_BACKSPACE, _) => Key.Backspace,
        (SDL_Keycode.SDLK_DELETE, _) => Key.Delete,
        (SDL_Keycode.SDLK_LEFT, _) => Key.Left,
        (SDL_Keycode.SDLK_RIGHT, _) => Key.Right,
        (SDL_Keycode.SDLK_HOME, _) => Key.Home,
        (SDL_Keycode.SDLK_END, _) => Key.End,
        (SDL_Keycode.SDLK_A, true) => Key.SelectAll,
        (SDL_Keycode.SDLK_C, true) => Key.Copy,
        (SDL_Keycode.SDLK_X, true) => Key.Cut,
        (SDL_Keycode.SDLK_V, true) => Key.Paste,
        _ => null,
    };

    /// <summary>Takes text only while a field has the keyboard, and keeps an input method's window beside that field.</summary>
    void FollowFocusedField(InputField? field)
    {
        if (field == typingIn)
            return;
        typingIn = field;
        if (field is null)
        {
            SDL_StopTextInput(window);
            return;
        }
        var viewport = Renderer.Viewport(Size);
        var (first, second) = (Corner(field.Node.Min), Corner(field.Node.Min + field.Node.Size));
        var area = new SDL_Rect
        {
            x = (int)first.X,
            y = (int)second.Y,
            w = (int)(second.X - first.X),
            h = (int)(first.Y - second.Y),
        };
        SDL_SetTextInputArea(window, &area, 0);
        SDL_StartTextInput(window);

        Vector2 Corner(Vector2 point) => Vector2.Transform(field.Node.ToCanvas(point), viewport);
    }
}
