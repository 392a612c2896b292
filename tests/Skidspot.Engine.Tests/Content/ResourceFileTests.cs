/*
 * Checks how resource files turn into objects: PNG, WAV and text decoding, a kind registered by
 * the caller, and which cached resources UnloadUnused drops. Good files are read from the fixture
 * folder through _fixtures; damaged or unusual ones are written into a temporary folder, some of
 * them built by Wav, and read through a store made in the test. Bad content has to raise a
 * ContentException that names the file relative to the store's root. Tests that load templates or
 * create entities first make their own store the runtime's Resources.
 */
using System.Buffers.Binary;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Content;

public sealed class ResourceFileTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skidspot-resources-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only read from: tests that need to write files use _root, which is also the folder that
    /// Dispose deletes.
    /// </summary>
    private readonly ResourceStore _fixtures = new(TemplateLoadTests.FixtureRoot);

    public ResourceFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "Texts"));
        _runtime.Resources = _fixtures;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Premultiplied means that each colour byte is scaled by alpha / 255: white at alpha 128
    /// becomes 255 * 128 / 255 = 128 in each channel, and blue at alpha 0 becomes 0.
    /// </summary>
    [Fact]
    public void Png_decodes_to_premultiplied_rgba_with_the_top_row_first()
    {
        var s = _fixtures.Load<Sprite>("Sprites/dot")!;
        Assert.Equal((2, 2), (s.Width, s.Height));
        Assert.Equal("Sprites/dot", s.Path);
        Assert.Equal(new byte[]
        {
            255, 0, 0, 255, 0, 255, 0, 255, // top row: opaque red, opaque green
            128, 128, 128, 128, 0, 0, 0, 0, // bottom row: half-transparent white, fully transparent blue
        }, s.Pixels);
    }

    [Fact]
    public void Wav_decodes_mono_and_stereo_16_bit_pcm()
    {
        var mono = _fixtures.Load<AudioClip>("Sounds/beep")!;
        Assert.Equal((8000, 1), (mono.SampleRate, mono.Channels));
        Assert.Equal(new short[] { 0, 1000, -1000, 32767 }, Samples(mono.Pcm16));
        // Length is in seconds: 4 samples at 8000 per second make 0.0005.
        Assert.Equal(4f / 8000f, mono.Length, 6);

        var stereo = _fixtures.Load<AudioClip>("Sounds/stereo")!;
        Assert.Equal((22050, 2), (stereo.SampleRate, stereo.Channels));
        Assert.Equal(new short[] { 1, -1, 2, -2 }, Samples(stereo.Pcm16));
        // Time counts frames, not samples: the four stereo samples are two frames of left and
        // right.
        Assert.Equal(2f / 22050f, stereo.Length, 6);
    }

    /// <summary>
    /// Joins each pair of bytes, low byte first, into a signed sample on any machine: E8 03 gives
    /// 1000. An odd last byte is left out by the integer division.
    /// </summary>
    private static short[] Samples(byte[] pcm)
    {
        var s = new short[pcm.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(i * 2));
        return s;
    }

    /// <summary>A WAV file with a chosen header; <paramref name="extra"/> goes between the format and data chunks.</summary>
    private static byte[] Wav(ushort format = 1, ushort channels = 1, int rate = 8000, ushort bits = 16, int dataBytes = 8, int declaredData = -1, byte[]? extra = null, bool dataFirst = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size is left at zero, so a file from this helper loads only if the decoder does
        // not rely on that field.
        w.Write(0);
        w.Write("WAVE"u8);
        // A local function, so that the same chunk can go before or after the format chunk. Its
        // bytes count up from 0, which lets a test see exactly which of them were kept.
        void Data()
        {
            w.Write("data"u8);
            // A size declared above dataBytes imitates a file that was cut short; a negative one
            // means that the true size is written.
            w.Write(declaredData >= 0 ? declaredData : dataBytes);
            for (int i = 0; i < dataBytes; i++) w.Write((byte)i);
        }
        if (dataFirst) Data();
        w.Write("fmt "u8);
        // Size of the six fields that follow: 2 + 2 + 4 + 4 + 2 + 2 bytes.
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 16000 and 2 with the default arguments.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (extra is not null) w.Write(extra);
        if (!dataFirst) Data();
        return ms.ToArray();
    }

    /// <summary>
    /// A row holds a label, the file's bytes and a fragment of the expected message. For "no data",
    /// Wav writes an empty data chunk and the slice cuts off its 8 bytes of id and size, so the
    /// file ends after the format chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> BadWavs => new()
    {
        { "not RIFF", "OggS not a wave file"u8.ToArray(), "is not a WAV file" },
        { "float", Wav(format: 3), "uses sample format 3 (IEEE float); only 16-bit PCM is supported" },
        { "mp3", Wav(format: 0x55), "uses sample format 0x55 (MP3)" },
        { "8-bit", Wav(bits: 8), "has 8-bit samples" },
        { "24-bit", Wav(bits: 24, dataBytes: 6), "has 24-bit samples" },
        { "surround", Wav(channels: 6), "has 6 channels" },
        { "data first", Wav(dataFirst: true), "data chunk before the format chunk" },
        { "no data", Wav(dataBytes: 0)[..^8], "has no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Unsupported_wavs_fail_with_the_reason(string name, byte[] bytes, string problem)
    {
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "bad.wav"), bytes);
        var e = Assert.Throws<ContentException>(() => new ResourceStore(_root).Load<AudioClip>("Sounds/bad"));
        Assert.Equal("Sounds/bad.wav", e.File);
        Assert.Contains(problem, e.Message);
        // The name only labels the row in the test output; nothing else reads it.
        Assert.NotEmpty(name);
    }

    /// <summary>
    /// The LIST chunk declares 3 bytes, but RIFF chunks are padded to an even length, so 4 must be
    /// skipped; skipping 3 would read the next chunk id one byte off.
    /// </summary>
    [Fact]
    public void Wav_skips_unknown_chunks_and_keeps_whole_frames_of_a_cut_data_chunk()
    {
        var list = "LIST"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).ToArray(); // odd size, padded
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "a.wav"), Wav(channels: 2, dataBytes: 10, declaredData: 1000, extra: list));
        var clip = new ResourceStore(_root).Load<AudioClip>("Sounds/a")!;
        // Of the 1000 declared bytes 10 are there. A stereo 16-bit frame takes 4, so two whole
        // frames, 8 bytes, remain and the last two bytes are dropped.
        Assert.Equal(8, clip.Pcm16.Length);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5, 6, 7 }, clip.Pcm16);
    }

    [Fact]
    public void Broken_images_and_texts_fail_with_the_file_named()
    {
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "fake.png"), "GIF89a......"u8.ToArray());
        var png = File.ReadAllBytes(Path.Combine(TemplateLoadTests.FixtureRoot, "Sprites", "dot.png"));
        // The first 40 bytes still include the PNG signature, so this file is reported as damaged,
        // not as something other than a PNG.
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "cut.png"), png[..40]);
        // 0xE9 opens a three-byte sequence in UTF-8, and 0x6C cannot continue it, so decoding must
        // fail instead of putting in a replacement character.
        File.WriteAllBytes(Path.Combine(_root, "Texts", "latin1.txt"), [0x48, 0xE9, 0x6C]);
        var store = new ResourceStore(_root);
        Assert.Equal("Sprites/fake.png: is not a PNG image", Assert.Throws<ContentException>(() => store.Load<Sprite>("Sprites/fake")).Message);
        Assert.StartsWith("Sprites/cut.png: is a damaged PNG image", Assert.Throws<ContentException>(() => store.Load<Sprite>("Sprites/cut")).Message);
        Assert.Equal("Texts/latin1.txt: is not UTF-8 text", Assert.Throws<ContentException>(() => store.Load<TextAsset>("Texts/latin1")).Message);
    }

    [Fact]
    public void Texts_load_without_their_byte_order_mark()
    {
        // The comparison is ordinal, so a mark left in front as U+FEFF would fail it.
        Assert.Equal("Hello, мир\n", _fixtures.Load<TextAsset>("Texts/hello")!.Text);
    }

    public sealed class Palette(string[] names)
    {
        public string[] Names { get; } = names;
    }

    /// <summary>
    /// Nested in the test class, yet the template finds it by its plain name, "PaletteUser".
    /// </summary>
    public sealed class PaletteUser : Component
    {
        public Palette? m_Palette;
    }

    [Fact]
    public void A_registered_kind_loads_by_its_extension_and_templates_can_refer_to_it()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        File.WriteAllText(Path.Combine(_root, "Sprites", "warm.pal"), "red\norange");
        File.WriteAllText(Path.Combine(_root, "Templates", "User.json"), """{ "components": [ { "type": "PaletteUser", "m_Palette": { "res": "Sprites/warm" } } ] }""");
        var store = new ResourceStore(_root);
        _runtime.Resources = store;
        // Until the kind is registered the type itself is refused, hence an ArgumentException
        // although warm.pal exists.
        Assert.Throws<ArgumentException>(() => store.Load<Palette>("Sprites/warm"));

        store.RegisterKind((path, file, bytes) => new Palette(System.Text.Encoding.UTF8.GetString(bytes).Split('\n')), ".pal");
        var palette = store.Load<Palette>("Sprites/warm")!;
        Assert.Equal(new[] { "red", "orange" }, palette.Names);
        Assert.Equal(new[] { "Sprites/warm" }, store.List<Palette>("Sprites"));
        // The template's "res" has to yield the instance already loaded above, not a second
        // Palette.
        Assert.Same(palette, store.Load<Template>("Templates/User")!.Prototype.GetComponent<PaletteUser>()!.m_Palette);
        // A type can be registered only once, even if the second call brings a different
        // extension.
        Assert.Throws<InvalidOperationException>(() => store.RegisterKind((p, f, b) => new Palette([]), ".pal2"));
    }

    /// <summary>
    /// Its untyped array makes UnloadUnused follow references by what is stored, not by declared
    /// field types.
    /// </summary>
    private sealed class Holder : Component
    {
        public object[] Bag = [];
    }

    [Fact]
    public void UnloadUnused_drops_only_what_no_scene_or_template_refers_to()
    {
        var store = new ResourceStore(TemplateLoadTests.FixtureRoot);
        _runtime.Resources = store;
        var dropped = new List<object>();
        store.ResourceUnloaded += dropped.Add;

        var held = store.Load<Sprite>("Sprites/dot")!; // held by the Kinds template
        var clip = store.Load<AudioClip>("Sounds/stereo")!;
        var text = store.Load<TextAsset>("Templates/Other")!; // a template file read as text; nothing holds it
        var fromTemplate = store.Load<AudioClip>("Sounds/beep")!; // also held by the Kinds template's sound entries
        // The result is not kept: the template cached in the store is enough to hold its sprite
        // and sounds.
        store.Load<Template>("Templates/Kinds");

        var keeper = new Entity("Keeper").AddComponent<Holder>();
        // The clip sits in a list inside an array, so the search has to go through both to find
        // it.
        keeper.Bag = [new List<object> { clip }];

        store.UnloadUnused();
        // The local variable text still refers to the dropped asset; only references from scenes
        // and templates count.
        Assert.Equal(new object[] { text }, dropped);
        Assert.Same(held, store.Load<Sprite>("Sprites/dot"));
        Assert.Same(clip, store.Load<AudioClip>("Sounds/stereo"));
        Assert.Same(fromTemplate, store.Load<AudioClip>("Sounds/beep"));
        var reloaded = store.Load<TextAsset>("Templates/Other")!;
        Assert.NotSame(text, reloaded);
        Assert.Equal(text.Text, reloaded.Text);

        // Once the holder is gone, so is the clip it held.
        EngineObject.DestroyImmediate(keeper.Entity);
        dropped.Clear();
        store.UnloadUnused();
        // Contains instead of an exact list, because the text reloaded above is unreferenced by
        // now too.
        Assert.Contains(clip, dropped);
        Assert.DoesNotContain(held, dropped);
        Assert.DoesNotContain(fromTemplate, dropped);
    }
}
