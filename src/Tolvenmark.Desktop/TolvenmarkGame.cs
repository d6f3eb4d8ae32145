namespace Tolvenmark.Desktop;

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;
using ECamera = Tolvenmark.Engine.Rendering.Camera;
using Color = Microsoft.Xna.Framework.Color;
using GameTime = Microsoft.Xna.Framework.GameTime;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// The window: loads sprites (PNG), sounds (WAV) and fonts at run time, steps the world from
/// MonoGame's Update and draws it from Draw. With a screenshot path it renders the given number of
/// frames at a fixed 1/60 s, writes the last one as PNG and exits.
/// </summary>
sealed class TolvenmarkGame : Game
{
    public const int DefaultWidth = 1280, DefaultHeight = 800;
    const float FixedFrame = 1f / 60f;

    readonly LaunchOptions options;
    readonly string assets;
    readonly GraphicsDeviceManager graphics;
    readonly World world;
    SpriteBatch? batch;
    WorldRenderer? renderer;
    TextRenderer? text;
    SpriteLibrary? sprites;
    UIRenderer? ui;
    DemoUI? demoUI;
    DemoCreature? player;
    RenderTarget2D? shotTarget;
    InputFeed? inputFeed;
    InputScript? script;
    int framesDrawn;
    bool escapeHeld;
    ClientShell? shell;
    readonly FrameLimiter limiter = new();

    public int exitCode { get; private set; }

    public TolvenmarkGame(LaunchOptions options, string assets)
    {
        this.options = options;
        this.assets = assets;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            SynchronizeWithVerticalRetrace = options.screenshotPath == null,
        };
        IsMouseVisible = true;
        // One update per drawn frame: a screenshot steps the world by exactly 1/60 s each frame.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(FixedFrame);
        Window.Title = options.mode == LaunchMode.Host ? "Tolvenmark (host)" : "Tolvenmark";
        Window.AllowUserResizing = true;
        world = GameBootstrap.CreateWorld();
        world.Time.targetFrameRate = 60;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        sprites = SpriteLibrary.LoadDirectory(Path.Combine(assets, "Sprites"));
        foreach (var sheet in sprites.Sheets)
        {
            using var stream = File.OpenRead(Path.Combine(assets, "Sprites", sheet.texture.name));
            sheet.texture.native = Texture2D.FromStream(GraphicsDevice, stream);
        }
        var sounds = Path.Combine(assets, "Sounds");
        var audio = Directory.Exists(sounds) ? AudioLibrary.LoadDirectory(sounds) : new AudioLibrary();
        world.SetService(sprites);
        world.SetService(audio);
        world.SetService<IAudioBackend>(MonoGameAudio.TryCreate() ?? new SilentAudioBackend());
        text = new TextRenderer(Path.Combine(assets, "Fonts"));
        inputFeed = new InputFeed(world, Window);
        renderer = new WorldRenderer(GraphicsDevice, batch, sprites, text);
        ui = new UIRenderer(GraphicsDevice, batch, sprites, text, renderer);
        world.SetService<Tolvenmark.Engine.UI.ITextMeasure>(new FontTextMeasure(text));
        if (options.scriptPath != null) script = new InputScript(world, options.scriptPath);
        if (!options.demo) shell = GameBootstrap.ConfigureClient(world, options.mode, new ClientStart(assets, audio, Exit));
        else if (GameBootstrap.ConfigureClient(world, options.mode))
        {
            player = DemoScene.Build(world, sprites, audio, Path.Combine(assets, "Scenes", "World"));
            demoUI = DemoUI.Build(world);
            if (options.screenshotPath != null)
            {
                // The picture shows a focused field with its caret, steady: it must not depend on how long loading took.
                demoUI.amount.ActivateInputField();
                demoUI.amount.caretBlinkRate = 0;
            }
        }
    }

    protected override void Update(GameTime gameTime)
    {
        bool shooting = options.screenshotPath != null;
        if (!shooting && script == null && demoUI != null)
        {
            var keys = Keyboard.GetState();
            bool typing = Tolvenmark.Game.Client.UI.UIUtils.AnyInputActive(world);
            // Escape first leaves a focused text field; a fresh press with none focused closes the window.
            bool escape = keys.IsKeyDown(Keys.Escape);
            if (escape && !escapeHeld && !typing) Exit();
            escapeHeld = escape;
            // Keys typed into a text field do not walk the player.
            if (player != null && !typing)
            {
                var v = NVector2.Zero;
                if (keys.IsKeyDown(Keys.Left) || keys.IsKeyDown(Keys.A)) v.X -= 1;
                if (keys.IsKeyDown(Keys.Right) || keys.IsKeyDown(Keys.D)) v.X += 1;
                if (keys.IsKeyDown(Keys.Up) || keys.IsKeyDown(Keys.W)) v.Y += 1;
                if (keys.IsKeyDown(Keys.Down) || keys.IsKeyDown(Keys.S)) v.Y -= 1;
                player.velocity = v == NVector2.Zero ? v : NVector2.Normalize(v) * 3f;
            }
        }
        var vp = GraphicsDevice.Viewport;
        if (script != null)
        {
            // The script is the keyboard and mouse: the real devices are not read.
            inputFeed?.FeedScreen(vp.Width, vp.Height);
            script.Frame();
            if (script.failure != null) { exitCode = 4; Exit(); }
            else if (script.quitRequested) Exit();
        }
        else inputFeed?.Feed(vp.Width, vp.Height, IsActive && !shooting);
        foreach (var cam in world.FindObjectsOfType<ECamera>())
        {
            cam.pixelWidth = vp.Width;
            cam.pixelHeight = vp.Height;
        }
        // A slow frame (a software renderer, a stall) does not jump the world further than 0.1 s.
        float dt = shooting ? FixedFrame : MathF.Min(0.1f, (float)gameTime.ElapsedGameTime.TotalSeconds);
        world.Step(dt);
        base.Update(gameTime);
        // A picture is taken as fast as it can be drawn; a player's window keeps to its frame rate.
        if (!shooting) limiter.Wait(FrameLimiter.RateOf(world.Time.targetFrameRate));
    }

    /// <summary>Closing the window, quitting from the world or the login screen: all end here.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        shell?.OnExit();
        base.OnExiting(sender, args);
    }

    /// <summary>What must be stored on the way out, also when the loop ends without the window's exit event.</summary>
    public void Shutdown() => shell?.OnExit();

    protected override void Draw(GameTime gameTime)
    {
        bool shooting = options.screenshotPath != null || script?.pendingShot != null;
        if (shooting)
        {
            var pp = GraphicsDevice.PresentationParameters;
            shotTarget ??= new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(shotTarget);
        }
        GraphicsDevice.Clear(Color.Black);
        renderer!.Draw(world);
        ui!.Draw(world);
        framesDrawn++;

        if (shooting)
        {
            GraphicsDevice.SetRenderTarget(null);
            batch!.Begin(samplerState: SamplerState.PointClamp);
            batch.Draw(shotTarget!, Vector2.Zero, Color.White);
            batch.End();
            if (script?.pendingShot is { } file)
            {
                WriteScreenshot(shotTarget!, file);
                script.pendingShot = null;
            }
            else if (framesDrawn >= options.frames)
            {
                WriteScreenshot(shotTarget!, options.screenshotPath!);
                Exit();
            }
        }
        base.Draw(gameTime);
    }

    void WriteScreenshot(RenderTarget2D target, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            target.SaveAsPng(file, target.Width, target.Height);
            Console.WriteLine($"screenshot: {path} ({target.Width} x {target.Height}, {framesDrawn} frames)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tolvenmark: could not write screenshot '{path}': {e.Message}");
            exitCode = 1;
        }
    }
}
