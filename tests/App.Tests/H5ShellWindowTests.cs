using App.Tests.Support;
using Client.Framework;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;
using Engine.UI.Events;
using Platform.WebView;

namespace App.Tests;

/// <summary>
/// The H5 build in a real window (under Xvfb) with the real browser and the run's own service: the mall page, the
/// login panel over it, the page after the login showing the masked number, the landscape game after 进入游戏 and
/// the page brought back by the return button. Each step is read back at the end of the frame it is reached in and
/// checked on its pixels and on the shell's state.
/// </summary>
public class H5ShellWindowTests : AppTestBase
{
    private const string Phone = "13812345678";
    private const string Form = "H5WebViewForm/";

    /// <summary>Colours of the mall page (its own style sheet) and of the form's login panel.</summary>
    private const uint PageBackground = 0x17213AFF;
    private const uint StatusLoggedOut = 0x24325AFF;
    private const uint StatusLoggedIn = 0x1F6F4AFF;
    private const uint LoginField = 0x0E1424FF;
    private const uint LoginButton = 0xFF8A3DFF;

    /// <summary>What a step saw: the read-back frame and the shell's state at that frame.</summary>
    private sealed record Shot(PngImage Image, ScreenOrientation Orientation, bool PageShown, float PageAlpha, bool LoginPanel, string PageUrl, string State, string Frames, (int, int) Texture, (int, int) PageSize, (bool Drawn, int At) Caret);

    /// <summary>
    /// The player: once the mall page is asked for it logs in over the page, enters the game and comes back, reading
    /// the page's status line every few frames (one question at a time) to know when the page got there.
    /// </summary>
    private sealed class Player
    {
        private string? _status;
        private bool _asking;
        private int _sinceAsked;

        public Player(string folder, Func<string?> code)
        {
            Script = new WindowScript<Shot>("ShowH5:", folder, TimeSpan.FromSeconds(150), Describe)
            {
                EachFrame = AskStatus,
                Describe = () => $"page status: {_status ?? "unknown"}, form: {Form_ != null}, loaded: {Form_?.m_IsInit}, page alpha: {View?.Alpha}, "
                    + $"orientation: {Screen.Orientation}, screen: {Screen.Width} x {Screen.Height}, handed over: {HandedOver}, frames: {(View != null ? FrameState() : "")}",
            };
            Script.Add(new("mall", () => Form_?.m_IsInit == true && View?.Alpha >= 1 && View.Image.texture != null && _status == "未登录",
                () => Page("document.getElementById('login').click()"), Looks: image => Count(image, StatusLoggedOut) > Area(image) / 50));
            Script.Add(new("login", () => Form_!.Go_LoginMenu!.ActiveSelf, () =>
            {
                Form_!.Input_Phone!.text = Phone;
                Click("LoginMenu/Input_Code/Btn_GetCode");
            }, Shot: false));
            Script.Add(new("code", () => GameStartUISystem.instance.m_messageBoxForm != null && code() != null, () =>
            {
                Click("../MessageBoxForm/Content/background/Button_Close");
                Form_!.Input_Code!.text = code()!;
                Form_.Toggle_Privacy!.isOn = true;
            }, Shot: false));
            Script.Add(new("filled", () => GameStartUISystem.instance.m_messageBoxForm == null, () => EventSystem.current!.InjectClick(CaretPoint(3))));
            // A click just right of the third digit puts the caret there; the shot is taken in a frame of the blink's visible half.
            Script.Add(new("caret", () => Form_!.Input_Phone!.isFocused && Form_.Input_Phone.caretPosition == 3 && Form_.Input_Phone.CaretVisible,
                () => Click("LoginMenu/Btn_Login"), Settle: 1, Looks: CaretDrawn));
            Script.Add(new("logged-in", () => H5WebViewController.instance.PageUrl.Contains("/home?token=") && _status?.Contains("138****5678") == true && View!.Alpha >= 1,
                () => Page("document.getElementById('launch').click()"), Looks: image => Count(image, StatusLoggedIn) > Area(image) / 50));
            Script.Add(new("landscape", () => HandedOver && Screen.Orientation == ScreenOrientation.LandscapeLeft && Screen.Width > Screen.Height,
                () => Click("Btn_ReturnH5"), Settle: 30, Looks: image => image.Width > image.Height));
            Script.Add(new("returned", () => Screen.Orientation == ScreenOrientation.Portrait && View!.Alpha >= 1, () => { }, Settle: 30,
                Looks: image => image.Height > image.Width && Count(image, StatusLoggedIn) > Area(image) / 50));
        }

        public WindowScript<Shot> Script { get; }

        /// <summary>The gameplay module's entry object exists: the in-game form follows it.</summary>
        private static bool HandedOver => Engine.Scene.SceneObject.Find("HotUpdateMain") != null;

        /// <summary>A window point (y up) just right of the caret place <paramref name="index"/> of the phone field.</summary>
        private static System.Numerics.Vector2 CaretPoint(int index)
        {
            var c = Form_!.Input_Phone!.textComponent!.CaretAt(index);
            return new System.Numerics.Vector2(c.X + 2, c.Top - c.Height / 2);
        }

        /// <summary>Whether the caret bar shows in the image at the phone field's caret: light pixels down most of its line.</summary>
        private static bool CaretDrawn(PngImage image)
        {
            var field = Form_!.Input_Phone!;
            var c = field.textComponent!.CaretAt(field.caretPosition);
            var x = (int)MathF.Round(c.X);
            var light = 0;
            for (var y = (int)(image.Height - c.Top); y < (int)(image.Height - c.Top + c.Height); y++)
            {
                var lit = false;
                for (var dx = 0; dx <= 1; dx++)
                {
                    var p = image.Pixel(Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
                    lit |= (p >> 24) > 0xC0 && ((p >> 16) & 0xFF) > 0xC0 && ((p >> 8) & 0xFF) > 0xC0;
                }
                if (lit) light++;
            }
            return light > c.Height * 0.6f;
        }

        private static H5WebViewForm? Form_ => GameStartUISystem.HasInstance() ? GameStartUISystem.instance.m_h5WebViewForm?.SceneObject.GetComponent<H5WebViewForm>() : null;

        private static WebViewComponent? View => Form_?.webView as WebViewComponent;

        private static void Click(string path)
        {
            var full = path.StartsWith("../", StringComparison.Ordinal) ? path[3..] : Form + path;
            if (!EventSystem.current!.ClickPath(full)) throw new InvalidOperationException("nothing to click at " + full);
        }

        private static void Page(string script) => View!.EvaluateJavaScript(script);

        private void AskStatus()
        {
            if (_asking || ++_sinceAsked < 6 || View is not { } view || Form_?.m_IsInit != true) return;
            _asking = true;
            _sinceAsked = 0;
            view.EvaluateJavaScript("document.getElementById('status').textContent", value =>
            {
                _asking = false;
                if (value != null) _status = System.Text.Json.JsonDocument.Parse(value).RootElement.ToString();
            });
        }

        private static Shot Describe(string name, PngImage image)
        {
            var form = Form_!;
            var view = View!;
            return new Shot(image, Screen.Orientation, view.IsShown, view.Alpha, form.Go_LoginMenu!.ActiveSelf,
                H5WebViewController.instance.PageUrl, GameStateCtrl.GetInstance().CurrentStateName, FrameState(),
                (view.Image.texture?.Width ?? 0, view.Image.texture?.Height ?? 0), view.Backend is ChromiumWebView c ? (c.Width, c.Height) : (0, 0),
                (form.Input_Phone!.isFocused && form.Input_Phone.CaretVisible && CaretDrawn(image), form.Input_Phone.caretPosition));
        }

        private static string FrameState()
        {
            var view = View!;
            var chromium = view.Backend as ChromiumWebView;
            var feed = chromium?.Page?.Frames;
            return $"texture {view.Image.texture?.Width}x{view.Image.texture?.Height}, page {chromium?.Width}x{chromium?.Height}, "
                + $"received {feed?.FramesReceived}, decoded {feed?.FramesDecoded}, copied {feed?.FramesCopied}, running {feed?.IsRunning}";
        }
    }

    private static int Area(PngImage image) => image.Width * image.Height;

    private static int Count(PngImage image, uint rgb, int tolerance = 4)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Near(image.Pixel(x, y), rgb, tolerance)) n++;
        return n;
    }

    private static bool Near(uint a, uint b, int tolerance)
    {
        for (var shift = 8; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > tolerance) return false;
        return true;
    }

    /// <summary>Pixels of the page's orange title band in the top fifth: red full, green from the gradient, blue low.</summary>
    private static int TitleBand(PngImage image)
    {
        var n = 0;
        for (var y = 0; y < image.Height / 5; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
                if (r > 240 && g is > 115 and < 185 && b < 75) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_mall_logs_in_over_the_page_turns_to_the_game_in_landscape_and_comes_back()
    {
        if (ChromiumProcess.FindExecutable(null) == null) Assert.Fail("no chromium on PATH (./test.sh installs it)");
        // The test reset switches web views off; this run is about the real one.
        WebViewHost.Enabled = true;
        using var temp = new TempDirectory();
        AppLauncher? running = null;
        var player = new Player(temp.Path, () => running?.LocalService?.Accounts.CodeFor(Phone));
        EngineLog.AddSink(player.Script);
        try
        {
            using var launcher = new AppLauncher();
            running = launcher;
            Assert.Equal(0, launcher.Run(new[] { "-h5", "-frames", "30000", "-fps", "60", "-localServicePort", TestPorts.Free().ToString() }));
        }
        finally
        {
            EngineLog.RemoveSink(player.Script);
        }
        Assert.True(player.Script.Failure == null, player.Script.Failure);
        var s = player.Script.Shots;

        // The mall page fills the portrait window: its title band, its background, the logged-out status line.
        var mall = s["mall"];
        Assert.Equal(ScreenOrientation.Portrait, mall.Orientation);
        Assert.True(mall.Image.Height > mall.Image.Width, $"not portrait: {mall.Image.Width} x {mall.Image.Height}");
        var area = mall.Image.Width * mall.Image.Height;
        Assert.True(TitleBand(mall.Image) > area / 20, "the page's title band is missing");
        Assert.True(Count(mall.Image, PageBackground) > area / 5, "the page's background is missing");
        Assert.True(Count(mall.Image, StatusLoggedOut) > area / 50, "the logged-out status line is missing");

        // The login panel lies over the page: its fields and button drawn, the page's title still around it.
        var login = s["filled"];
        Assert.True(login.LoginPanel && login.PageShown);
        Assert.True(Count(login.Image, LoginField) > area / 25, "the login panel's fields are missing");
        Assert.True(Count(login.Image, LoginButton) > area / 60, "the login button is missing");
        Assert.True(TitleBand(login.Image) > area / 20, "the page is not drawn under the panel");

        // The caret stands where the click landed, between the third and fourth digits, drawn over the field.
        var caret = s["caret"];
        Assert.True(caret.Caret == (true, 3), $"caret: {caret.Caret}");

        // After the login the mall reloads with the token and shows the masked number on a green status line.
        var loggedIn = s["logged-in"];
        Assert.Contains("/mall/home?token=", loggedIn.PageUrl);
        Assert.False(loggedIn.LoginPanel);
        Assert.True(Count(loggedIn.Image, StatusLoggedIn) > area / 50, "the logged-in status line is missing");
        Assert.True(Count(loggedIn.Image, LoginField) < area / 500, "the login panel is still drawn");

        // 进入游戏: the window turns to landscape and the game is drawn without the page.
        var game = s["landscape"];
        Assert.Equal(ScreenOrientation.LandscapeLeft, game.Orientation);
        Assert.True(game.Image.Width > game.Image.Height, $"not landscape: {game.Image.Width} x {game.Image.Height}");
        Assert.False(game.PageShown);
        Assert.Equal(0f, game.PageAlpha);
        Assert.True(Count(game.Image, PageBackground) < game.Image.Width * game.Image.Height / 200, "the page is still drawn over the game");
        Assert.True(game.Image.DistinctColours() > 50, "the game looks blank");

        // The return button brings the same page back in portrait, still logged in (not reloaded).
        var back = s["returned"];
        Assert.True(back.PageShown && back.Image.Height > back.Image.Width);
        // Drawn from frames of the page's own portrait size, not from frames cut to the landscape size it had while hidden.
        Assert.True(back.PageSize == back.Texture && back.PageSize == mall.PageSize, back.Frames);
        Assert.Equal(loggedIn.PageUrl, back.PageUrl);
        Assert.True(TitleBand(back.Image) > area / 20, "the page's title band is missing after the return");
        Assert.True(Count(back.Image, StatusLoggedIn) > area / 50, "the logged-in status line is missing after the return");
    }
}
