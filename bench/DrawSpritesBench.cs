using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiv.Desktop;
using Kiv.Engine;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using IGraphicsDeviceManager = Microsoft.Xna.Framework.IGraphicsDeviceManager;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Kiv.Engine.Color;
using EngineTexture = Kiv.Engine.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kiv.Bench;

/// <summary>
/// One frame of 5,000 world sprites cut from one atlas (turned, scaled, tinted, pivoted), drawn through the engine (sprite
/// layer, main camera, the window's sprite batch surface) against a bare sprite batch loop drawing the same quads (the
/// camera's background, then the 5,000 sprites) from arrays worked out beforehand. Both draw into the same offscreen
/// target, so the GPU's share is the same. Sprites at full size keep the (software) GPU busy; at a tenth the frame is
/// mostly the CPU's work of submitting them, where the engine's own cost shows most.
/// Goal: within 1.25× the loop, 0 bytes per frame. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class DrawSpritesBench
{
    private const int Sprites = 5000;
    private const int Width = 1280;
    private const int Height = 720;
    private const int Cell = 32;
    private const int Cells = 8;

    private Game game = null!;
    private RenderTarget2D target = null!;
    private World world = null!;
    private SpriteBatchSurface surface = null!;
    private SpriteBatch batch = null!;
    private Texture2D atlas = null!;
    private Texture2D white = null!;
    private XColor background;
    private Quad[] quads = null!;

    /// <summary>Sprite scale: 1 draws 16 to 48 pixel sprites, 0.1 a tenth of that.</summary>
    [Params(1f, 0.1f)]
    public float Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A window's device, never shown: one game per process, which the runner gives each benchmark.
        game = new Game();
        var graphics = new GraphicsDeviceManager(game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64, SynchronizeWithVerticalRetrace = false };
        ((IGraphicsDeviceManager)graphics).CreateDevice();
        var device = game.GraphicsDevice;
        target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);

        var texture = AtlasTexture();
        world = new World(new EngineLogState());
        world.Screen.Resize(Width, Height);
        new SceneObject(world, "Camera").AddComponent<OrthoCamera>();
        var sprites = new Sprite[Cells * Cells];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = new Sprite(texture, new RectangleF(i % Cells * Cell, i / Cells * Cell, Cell, Cell), new Vector2(0.3f, 0.6f), 100f);
        }

        var random = new Random(7);
        for (var i = 0; i < Sprites; i++)
        {
            var obj = new SceneObject(world, "Sprite");
            obj.Transform.Position = new Vector3((random.NextSingle() * 16f) - 8f, (random.NextSingle() * 9f) - 4.5f, random.NextSingle());
            obj.Transform.LocalRotation = random.NextSingle() * 360f;
            obj.Transform.LocalScale = new Vector3(Size * (0.5f + random.NextSingle()), Size * (0.5f + random.NextSingle()), 1f);
            obj.AddComponent<SpriteVisual>(s =>
            {
                s.Sprite = sprites[i % sprites.Length];
                s.Color = new EngineColor(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.5f + (random.NextSingle() / 2f));
                s.DrawOrder = i % 3;
            });
        }

        surface = new SpriteBatchSurface(device);
        world.Tick(1 / 60f);
        quads = QuadsOf(world);
        batch = new SpriteBatch(device);
        atlas = new Texture2D(device, texture.Width, texture.Height);
        atlas.SetData(TextureCacheUpload(texture));
        white = new Texture2D(device, 1, 1);
        white.SetData([XColor.White]);
        background = Premultiplied(OrthoCamera.MainOf(world)!.Background);
        for (var i = 0; i < 8; i++)
        {
            Engine();
            Bare();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        surface.Dispose();
        batch.Dispose();
        atlas.Dispose();
        white.Dispose();
        target.Dispose();
        // The game itself is left to the end of the process, which follows at once (one benchmark per process): closing
        // its window here now and then hung for good in the software GL driver's teardown, with the results already in.
    }

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        game.GraphicsDevice.Clear(XColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(white, XVector2.Zero, null, background, 0f, XVector2.Zero, new XVector2(Width, Height), SpriteEffects.None, 0f);
        var q = quads;
        for (var i = 0; i < q.Length; i++)
        {
            ref readonly var quad = ref q[i];
            batch.Draw(atlas, quad.Position, quad.Source, quad.Color, quad.Rotation, quad.Origin, quad.Scale, SpriteEffects.None, 0f);
        }

        batch.End();
    }

    [Benchmark]
    public void Engine()
    {
        game.GraphicsDevice.Clear(XColor.Black);
        surface.Begin(Width, Height);
        world.Draw(surface);
        surface.End();
    }

    private readonly record struct Quad(XVector2 Position, XRectangle Source, XColor Color, float Rotation, XVector2 Origin, XVector2 Scale);

    /// <summary>The engine's quads in its drawing order, recorded once.</summary>
    private static Quad[] QuadsOf(World world)
    {
        var recorder = new Kiv.Hosting.RecordingSurface(Width, Height);
        world.Draw(recorder);
        var draws = recorder.Calls.OfType<Kiv.Hosting.TextureDraw>().ToArray();
        var quads = new Quad[draws.Length];
        for (var i = 0; i < draws.Length; i++)
        {
            var d = draws[i];
            var scale = new XVector2(d.Destination.Width / d.Source.Width, d.Destination.Height / d.Source.Height);
            quads[i] = new Quad(
                new XVector2(d.Destination.X + d.Origin.X, d.Destination.Y + d.Origin.Y),
                new XRectangle((int)d.Source.X, (int)d.Source.Y, (int)d.Source.Width, (int)d.Source.Height),
                Premultiplied(d.Tint),
                d.RotationRadians,
                new XVector2(d.Origin.X / scale.X, d.Origin.Y / scale.Y),
                scale);
        }

        return quads;
    }

    private static XColor Premultiplied(EngineColor c) => new(new Microsoft.Xna.Framework.Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A));

    private static byte[] TextureCacheUpload(EngineTexture texture) => TextureCache.Premultiply(texture.Pixels);

    /// <summary>An 8x8 grid of 32-pixel cells, each a different colour with a soft edge.</summary>
    private static EngineTexture AtlasTexture()
    {
        const int side = Cell * Cells;
        var px = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = ((y * side) + x) * 4;
                var cell = (y / Cell * Cells) + (x / Cell);
                var edge = x % Cell is 0 or Cell - 1 || y % Cell is 0 or Cell - 1;
                px[i] = (byte)(cell * 4);
                px[i + 1] = (byte)(255 - (cell * 3));
                px[i + 2] = (byte)(128 + cell);
                px[i + 3] = edge ? (byte)128 : (byte)255;
            }
        }

        return new EngineTexture(side, side, px);
    }
}
