/*
 * Covers loading from an initialized package: addresses, decoding by kind, sharing and unloading
 * of objects, and waiting through routines and tasks. The constructor publishes three bundles,
 * copies them to the built-in folder and initializes "DefaultPackage" in offline mode, so tests
 * start with a ready package. Synchronous loads are inspected at once, while asynchronous ones
 * need the harness to tick the world. Handles own their bundle until released, and
 * UnloadUnusedAssets then destroys what nobody holds.
 */
using System.Collections;
using Kiv.Content.Tests.Formats;
using Kiv.Content.Tests.Packages;
using Kiv.Engine;
using Kiv.Tasks;

namespace Kiv.Content.Tests.Loading;

public sealed class LoadTests : IDisposable
{
    private const string Root = "Assets/AssetPackage/MainWorld";
    private const string Readme = Root + "/Docs/readme.txt";
    private const string Notes = Root + "/Docs/notes.txt";
    private const string Nested = Root + "/Docs/Deep/more.txt";
    /// <summary>
    /// Docs2 begins with the same letters as Docs, so a folder lookup that compared bare string
    /// prefixes would wrongly include this asset.
    /// </summary>
    private const string Look = Root + "/Docs2/look.txt";
    /// <summary>
    /// Shares the bare name "notes" with the asset in Docs, which makes that name ambiguous.
    /// </summary>
    private const string OtherNotes = Root + "/Docs2/notes.txt";
    private const string Picture = Root + "/Images/red.png";
    private const string Atlas = Root + "/Atlas/Sprites_Ui.spriteatlasv2";
    private const string Clip = Root + "/Sounds/click.wav";
    private const string Mixer = Root + "/Sounds/AudioMix.mixer";

    private readonly ContentHarness h = new();
    private readonly ContentPackage package;
    private readonly PublishedVersion published;

    /// <summary>
    /// xUnit creates a new instance for each test case, so worlds, folders and packages are not
    /// carried over through these fields.
    /// </summary>
    public LoadTests()
    {
        var atlasJson = """{"texture":"Sprites_Ui.png","sprites":[{"name":"dot","x":0,"y":0,"width":2,"height":2,"pivotX":0.5,"pivotY":0}]}"""u8.ToArray();
        var fixture = new PackageFixture(Path.Combine(h.Root, "server"));
        published = fixture.Publish(
            "1",
            FixtureBundle.Texts("mainworld_docs", (Readme, "read me"), (Notes, "notes"), (Nested, "deeper"), (Look, "not under Docs"), (OtherNotes, "other notes")),
            new FixtureBundle("mainworld_images", [(Picture, AssetKind.Texture, TinyPng.Solid(3, 2, 255, 0, 0)), (Atlas, AssetKind.SpriteAtlas, SpriteAtlasData.Pack(atlasJson, TinyPng.Solid(4, 4, 0, 0, 255)))]),
            new FixtureBundle("mainworld_sounds", [(Clip, AssetKind.AudioClip, TinyWav.Mono16(8000, 0, 16384, -16384, 0)), (Mixer, AssetKind.AudioMixer, MixerJson)]));
        // The built-in files must be in place before Initialize, because offline mode reads its
        // version and manifest from them.
        fixture.WriteBuiltin(h.BuiltinDataPath, published, "mainworld_docs", "mainworld_images", "mainworld_sounds");
        package = ContentPackages.CreatePackage("DefaultPackage");
        // LoadingRoutineHost loads through the static ContentPackages methods, which need a
        // default package.
        ContentPackages.SetDefaultPackage(package);
        h.Succeeds(package.Initialize(new OfflineSetup()));
    }

    private static byte[] MixerJson => """{"groups":[{"path":"Master"},{"path":"Master/Sound"}],"parameters":[{"name":"Sound","group":"Master/Sound"}]}"""u8.ToArray();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// True runs a test through the synchronous loads, false through the asynchronous ones, so both
    /// paths must give the same results.
    /// </summary>
    public static TheoryData<bool> Loads => new() { true, false };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Typed_loads_decode_each_kind_and_give_null_for_another_type(bool synchronous)
    {
        // The synchronous branch returns its handle without a tick; the other ticks until the load
        // is done and asserts that it succeeded.
        AssetHandle Load<T>(string address)
            where T : EngineObject => synchronous ? package.LoadAssetSync<T>(address) : h.Succeeds(package.LoadAssetAsync<T>(address));

        Assert.Equal("read me", Load<TextData>(Readme).GetAssetObject<TextData>()!.Text);
        var texture = Load<Texture>(Picture).GetAssetObject<Texture>()!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), Load<SpriteAtlas>(Atlas).GetAssetObject<SpriteAtlas>()!.GetSprite("dot")!.Pivot);
        var clip = Load<SoundClip>(Clip).GetAssetObject<SoundClip>()!;
        Assert.Equal(("click", 8000, 4), (clip.Name, clip.SampleRate, clip.FrameCount));
        // The mixer holds "Master" and "Master/Sound"; the trailing slash in the query leaves out
        // the parent itself.
        Assert.Equal(["Master/Sound"], Load<SoundMixer>(Mixer).GetAssetObject<SoundMixer>()!.FindBuses("Master/").Select(b => b.Path));

        // A type mismatch is no failure: the handle succeeds but its object is null. Callers
        // therefore have to check the object as well as the status.
        var wrongType = Load<Texture>(Readme);
        Assert.Equal(OperationStatus.Succeed, wrongType.Status);
        Assert.Null(wrongType.AssetObject);
        // Asking for the base type gives the object as its kind was decoded.
        Assert.IsType<TextData>(Load<EngineObject>(Readme).AssetObject);
    }

    [Fact]
    public void A_missing_address_fails_the_handle_with_the_address_in_the_error()
    {
        // The synchronous handle carries its error without any tick. The folder load below words
        // it differently, "at or under", since it searches both.
        Assert.Equal($"package DefaultPackage has no asset at '{Root}/nope.txt'", package.LoadAssetSync<TextData>(Root + "/nope.txt").Error);
        Assert.Equal($"package DefaultPackage has no asset at '{Root}/nope.txt'", h.Fails(package.LoadAssetAsync(Root + "/nope.txt")));
        Assert.Equal($"package DefaultPackage has no asset at or under '{Root}/Nope'", h.Fails(package.LoadAllAssetsAsync<TextData>(Root + "/Nope")));
    }

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_bare_name_finds_the_one_asset_of_that_name_and_a_shared_or_folder_name_finds_none(bool synchronous)
    {
        // Run only waits for the end, unlike Succeeds, because several of these loads are meant to
        // fail.
        AssetHandle Load(string address) => synchronous ? package.LoadAssetSync<TextData>(address) : h.Run(package.LoadAssetAsync<TextData>(address));

        Assert.Equal("read me", Load("readme").GetAssetObject<TextData>()!.Text);
        Assert.Equal("not under Docs", Load("look").GetAssetObject<TextData>()!.Text);
        // Two assets are named "notes", and the lookup refuses rather than picking one. A partial
        // path and a name with its extension are not bare names either, so the next two fail as
        // well.
        Assert.Equal(OperationStatus.Failed, Load("notes").Status);
        Assert.Equal(OperationStatus.Failed, Load("Docs/readme").Status);
        Assert.Equal(OperationStatus.Failed, Load("readme.txt").Status);
    }

    [Fact]
    public void All_assets_covers_the_address_and_what_lies_under_it_as_a_folder_filtered_by_type()
    {
        var docs = h.Succeeds(package.LoadAllAssetsAsync<TextData>(Root + "/Docs"));
        // Results come in address order, not in the published order of readme, notes, more:
        // "Deep/more.txt" sorts before "notes.txt" and "readme.txt". Nested folders are included,
        // Docs2 is not.
        Assert.Equal(["deeper", "notes", "read me"], docs.AllAssetObjects.Cast<TextData>().Select(t => t.Text));

        Assert.Single(h.Succeeds(package.LoadAllAssetsAsync<TextData>(Readme)).AllAssetObjects);
        // A filter that matches nothing still succeeds with an empty list; only an address with
        // nothing at or under it fails.
        Assert.Empty(h.Succeeds(package.LoadAllAssetsAsync<Texture>(Root + "/Docs")).AllAssetObjects);
        // Five texts, one picture, one atlas, one clip and one mixer make nine.
        Assert.Equal(9, package.LoadAllAssetsSync<EngineObject>(Root).AllAssetObjects.Count);
    }

    [Fact]
    public void A_registered_decoder_replaces_the_one_of_its_kind()
    {
        ContentPackages.RegisterDecoder(AssetKind.AudioClip, (address, bytes) => new TextData(bytes.ToArray(), "decoded " + address));
        // The load names no type, so the custom decoder may return a TextData for an audio clip;
        // its bytes are the stored WAV unchanged.
        var clip = package.LoadAssetSync(Clip).GetAssetObject<TextData>()!;
        Assert.Equal(TinyWav.Mono16(8000, 0, 16384, -16384, 0), clip.Bytes);
        Assert.Equal("decoded " + Clip, clip.Name);
    }

    [Fact]
    public void One_address_gives_one_object_until_its_bundle_is_unloaded_and_unload_waits_for_every_handle()
    {
        var first = package.LoadAssetSync<TextData>(Readme);
        // Readme and Notes lie in the same bundle, so a handle on either one holds both.
        var second = h.Succeeds(package.LoadAssetAsync<TextData>(Notes));
        var readme = first.GetAssetObject<TextData>()!;
        var third = package.LoadAssetSync<TextData>(Readme);
        // The load count does not matter to identity: a repeated load shares the object that is
        // already decoded.
        Assert.Same(readme, third.AssetObject);

        first.Release();
        second.Release();
        package.UnloadUnusedAssets();
        Assert.False(readme.IsDestroyed); // the docs bundle is still held by the third handle

        third.Release();
        package.UnloadUnusedAssets();
        Assert.True(readme.IsDestroyed);
        // A released handle gives up its object once the bundle is unloaded.
        Assert.Null(first.AssetObject);

        var again = package.LoadAssetSync<TextData>(Readme).GetAssetObject<TextData>()!;
        Assert.NotSame(readme, again);
        Assert.Equal("read me", again.Text);
    }

    [Fact]
    public void Unloading_spares_bundles_of_unreleased_handles()
    {
        // This handle is left unreleased on purpose, and its bundle differs from the one of the
        // texts released below.
        var texture = package.LoadAssetSync<Texture>(Picture).GetAssetObject<Texture>()!;
        package.LoadAssetSync<TextData>(Readme).Release();
        var text = package.LoadAssetSync<TextData>(Notes);
        text.Release();

        package.UnloadUnusedAssets();

        // Release keeps the final status but ends validity, so the status alone does not tell
        // whether a handle may still be used.
        Assert.True(text.Status == OperationStatus.Succeed && !text.IsValid);
        Assert.False(texture.IsDestroyed);
    }

    [Fact]
    public void A_routine_that_yields_a_handle_resumes_once_the_asset_is_there()
    {
        var host = new SceneObject(h.World, "host").AddComponent<LoadingRoutineHost>();
        host.Address = Readme;
        host.StartRoutine(host.LoadThenRecord());
        Assert.Null(host.Loaded);

        var start = h.World.Clock.FrameCount;
        // Three ticks reach one frame past the expected resume, so a late resume shows up as a
        // wrong frame number below.
        h.Tick(3);
        Assert.Equal("read me", host.Loaded);
        Assert.Equal(start + 2, host.ResumedFrame); // loaded in the next frame's content stage, resumed by the routines of the one after
    }

    [Fact]
    public void An_awaited_handle_resumes_the_task_on_the_loop_and_a_failed_one_faults_it_with_its_error()
    {
        // A context set by the test runner is put aside so that the tasks run with what
        // FrameTask.Install sets up; the finally block restores it even when an assertion throws.
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            FrameTask.Install(h.World);
            var texts = new List<string>();
            async Task Load(string address)
            {
                var handle = package.LoadAssetAsync<TextData>(address);
                await handle;
                // A failed assertion here does not stop the test directly; it faults the task and
                // surfaces at the IsCompletedSuccessfully check.
                Assert.Equal(h.World.MainThread, Environment.CurrentManagedThreadId);
                texts.Add(handle.GetAssetObject<TextData>()!.Text);
            }

            var found = Load(Notes);
            var missing = Load(Root + "/missing.txt");
            h.Tick(3);

            Assert.True(found.IsCompletedSuccessfully);
            Assert.Equal(["notes"], texts);
            // Task.Exception is an AggregateException, so the load's own message sits one level
            // down.
            Assert.Equal($"package DefaultPackage has no asset at '{Root}/missing.txt'", missing.Exception!.InnerException!.Message);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    [Fact]
    public void A_thousand_loads_queued_in_one_frame_each_take_their_first_step_in_that_frame()
    {
        var handles = Enumerable.Range(0, 1000).Select(i => package.LoadAssetAsync<TextData>(i % 2 == 0 ? Readme : Notes)).ToArray();
        // One tick has to complete all thousand handles; a load put off to the next frame would
        // not yet read Succeed.
        h.Tick();
        Assert.All(handles, handle => Assert.Equal(OperationStatus.Succeed, handle.Status));
    }

    [Fact]
    public void A_bundle_file_whose_bytes_changed_on_disk_fails_its_crc_check()
    {
        var path = Path.Combine(h.BuiltinDataPath, ContentNames.BuiltinRootFolder, "DefaultPackage", published.FileName("mainworld_docs"));
        var bytes = File.ReadAllBytes(path);
        // Flipping every bit of the last byte guarantees a change and keeps the file length, so a
        // size check could not catch it.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        var error = package.LoadAssetSync<TextData>(Readme).Error!;
        Assert.StartsWith("bundle mainworld_docs (" + published.FileName("mainworld_docs") + ") could not be loaded: bundle CRC mismatch", error);
        // The damage stays within its bundle; the images bundle still loads.
        Assert.NotNull(package.LoadAssetSync<Texture>(Picture).AssetObject);
    }

    private sealed class LoadingRoutineHost : Component
    {
        /// <summary>
        /// Has to be set before the routine starts, because the first step reads it.
        /// </summary>
        public string Address { get; set; } = string.Empty;

        public string? Loaded { get; private set; }

        public int ResumedFrame { get; private set; }

        public IEnumerator LoadThenRecord()
        {
            var handle = ContentPackages.LoadAssetAsync<TextData>(Address);
            yield return handle;
            // Recorded right after the yield, so it holds the frame in which the routine resumed,
            // not the one in which the load finished.
            ResumedFrame = SceneObject.World.Clock.FrameCount;
            Loaded = handle.GetAssetObject<TextData>()?.Text;
        }
    }
}
