/*
 * Builds a list of broken or extreme theme packages, each with a piece of the message its refusal
 * must contain. Build fills the list through short local helpers; a case's zip is put together
 * when Make is called with a folder, and Make answers the path. SceneUsing and Zip wrap a damaged
 * image, model or font in an otherwise valid package, Forge falsifies zip records, and the helpers
 * at the end rebuild font, CFF, PNG and glTF data with chosen fields changed. They work on copies,
 * so cases can share their valid inputs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace LiveWallpaper.Tests.Shared;

/// <summary>What a hostile case damages, so each runner picks the cases it can exercise.</summary>
internal enum HostileKind
{
    /// <summary>The zip container, its directory or its entry names.</summary>
    Container,

    /// <summary>A scene file or the manifest.</summary>
    Scene,

    /// <summary>An image, model or font that the renderer would decode.</summary>
    Asset,

    /// <summary>A claim that would allocate far more than the file holds.</summary>
    Bomb,

    /// <summary>A path that is not a regular file (a device, a FIFO, a folder).</summary>
    NotAFile,
}

/// <summary>
/// One broken or hostile theme package: its bytes (or, for <see cref="HostileKind.NotAFile"/>, a
/// path made by <see cref="Make"/>), and a fragment the refusal must contain.
/// </summary>
internal sealed record HostileCase(string Name, HostileKind Kind, string Expected, Func<string, string> Make)
{
    public override string ToString() => Name;
}

/// <summary>
/// The hostile package corpus: every way a downloaded theme package has been seen, or can be
/// expected, to go wrong, built from the valid files of <see cref="AssetFiles"/> by damaging one
/// thing at a time. Each case writes its package into a folder and answers the path; every one must
/// be refused by check, pack's reader and the loader with a message that names the entry and says
/// why, without a crash, a hang or memory beyond the caps.
/// </summary>
internal static class HostilePackages
{
    public const string Camera = """{ "id": "cam", "position": [0, 0, -5], "components": [ { "type": "Camera" } ] }""";

    /// <summary>A scene that shows a model, a texture and a text in a font, each from <paramref name="entries"/> when given.</summary>
    public static string SceneUsing(string? model = null, string? image = null, string? font = null)
    {
        // Without a model the scene uses the built-in cube, so a package that tests an image or a
        // font needs no model file.
        string mesh = model != null ? $$"""{ "asset": "{{model}}" }""" : """{ "primitive": "Cube" }""";
        // This and the text part start with a comma, since they are appended after an existing
        // member or object, and are empty when not asked for. Asset names go in unescaped, so they
        // must be plain JSON text.
        string texture = image != null ? $$""", "textures": { "_MainTex": { "asset": "{{image}}" } }""" : string.Empty;
        string text = font != null
            ? ", { \"id\": \"canvas\", \"components\": [ { \"type\": \"UiCanvas\" } ] },"
              + " { \"id\": \"label\", \"parent\": \"canvas\", \"components\": [ { \"type\": \"UiRect\", \"fields\": { \"sizeDelta\": [600, 200] } },"
              + $" {{ \"type\": \"TextLabel\", \"fields\": {{ \"text\": \"Hostile\", \"fontSize\": 64, \"font\": {{ \"asset\": \"{font}\" }} }} }} ] }}"
            : string.Empty;
        return $$"""
            { "objects": [
                {{Camera}},
                { "id": "thing", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": {{mesh}}, "SharedMaterials": [ { "material": "mat" } ] } } ] }{{text}}
              ],
              "materials": [ { "id": "mat", "shader": "Unlit"{{texture}} } ] }
            """;
    }

    /// <summary>A valid package: one scene "Hostile" and <paramref name="entries"/>.</summary>
    public static byte[] Zip(string scene, params (string Name, byte[] Data)[] entries) => ZipNamed("Hostile", scene, entries);

    /// <summary>A valid package: one scene <paramref name="sceneName"/> and <paramref name="entries"/>.</summary>
    public static byte[] ZipNamed(string sceneName, string scene, params (string Name, byte[] Data)[] entries)
    {
        // An entry among the extra ones that repeats the scene's name is written as a second entry
        // and not merged; RemoveDuplicateScene relies on that.
        var all = new List<(string, byte[])>
        {
            ("package.json", Encoding.UTF8.GetBytes($"{{ \"scenes\": [\"scenes/{sceneName}.scene\"] }}")),
            ($"scenes/{sceneName}.scene", Encoding.UTF8.GetBytes(scene)),
        };
        all.AddRange(entries);
        return RawZip(all.ToArray());
    }

    /// <summary>A zip of exactly these entries, in this order, names unchecked.</summary>
    public static byte[] RawZip(params (string Name, byte[] Data)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // In Create mode the archive takes repeated and escaping names, which the
                // container cases need. It allows one open entry at a time, so s has to be closed
                // within the loop.
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var s = e.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Rewrites fields of <paramref name="entry"/>'s central-directory and local records (sizes, CRC, method).</summary>
    public static byte[] Forge(byte[] zip, string entry, uint? size = null, uint? crc = null, ushort? method = null)
    {
        var z = (byte[])zip.Clone();
        var name = Encoding.UTF8.GetBytes(entry);
        // Looks for the signature of a central-directory record at every byte, 46 being the length
        // of its fixed part before the name, and stops at the first record with the wanted name.
        for (int at = 0; at + 46 <= z.Length; at++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(z.AsSpan(at)) != 0x02014b50) continue;
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(z.AsSpan(at + 28));
            if (!z.AsSpan(at + 46, nameLength).SequenceEqual(name)) continue;
            // The central record holds the offset of the local one. Both carry the same fields at
            // different places, the size at 24 and 22, the CRC at 16 and 14, the method at 10 and
            // 8, and both are changed so that they agree in the false value. The compressed size
            // and the data stay as they were.
            int local = (int)BinaryPrimitives.ReadUInt32LittleEndian(z.AsSpan(at + 42));
            if (size is { } s)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(at + 24), s);
                BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(local + 22), s);
            }
            if (crc is { } c)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(at + 16), c);
                BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(local + 14), c);
            }
            if (method is { } m)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(z.AsSpan(at + 10), m);
                BinaryPrimitives.WriteUInt16LittleEndian(z.AsSpan(local + 8), m);
            }
            return z;
        }
        // A misspelt entry name in a case fails here and can't pass as an undamaged package.
        throw new ArgumentException($"no entry '{entry}'", nameof(entry));
    }

    /// <summary>Every case. The first argument of <see cref="HostileCase.Make"/> is the folder to write into.</summary>
    public static IReadOnlyList<HostileCase> All() => all.Value;

    /// <summary>
    /// The list is built at the first call of All and then kept, along with the asset bytes its
    /// cases hold.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<HostileCase>> all = new(Build);

    private static IReadOnlyList<HostileCase> Build()
    {
        var cases = new List<HostileCase>();
        // The name is also the file name in the target folder, so it must be unique and free of
        // path separators. bytes runs each time Make is called, not while the list is built.
        void Add(string name, HostileKind kind, string expected, Func<byte[]> bytes) =>
            cases.Add(new HostileCase(name, kind, expected, dir => Write(dir, name, bytes())));
        // Here, and in Model and Font, the damaged asset itself is made while the list is built;
        // the zip around it waits for Make. The extension decides the entry name, so a case can
        // offer its bytes under .jpg.
        void Image(string name, string expected, byte[] data, string ext = ".png", HostileKind kind = HostileKind.Asset) =>
            Add(name, kind, expected, () => Zip(SceneUsing(image: "assets/i" + ext), ("assets/i" + ext, data)));
        void Model(string name, string expected, byte[] data, string ext = ".obj", HostileKind kind = HostileKind.Asset) =>
            Add(name, kind, expected, () => Zip(SceneUsing(model: "assets/m" + ext), ("assets/m" + ext, data)));
        void Font(string name, string expected, byte[] data, HostileKind kind = HostileKind.Asset) =>
            Add(name, kind, expected, () => Zip(SceneUsing(font: "assets/f.ttf"), ("assets/f.ttf", data)));
        void Scene(string name, string expected, string scene) =>
            Add(name, HostileKind.Scene, expected, () => Zip(scene));
        byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

        // ---- the container ----------------------------------------------------------------------
        Add("empty-file", HostileKind.Container, "not a zip", () => Array.Empty<byte>());
        Add("text-file", HostileKind.Container, "not a zip", () => Ascii("this is not a theme package\n"));
        // The record that ends a zip stands at its tail, so the first 200 bytes lack the place a
        // reader starts from.
        Add("truncated-zip", HostileKind.Container, "not a zip", () => Zip(SceneUsing())[..200]);
        Add("no-manifest", HostileKind.Container, "package.json is missing", () => RawZip(("scenes/Hostile.scene", Ascii(SceneUsing()))));
        // Each name is added after a valid manifest and scene, so it is the one thing to refuse.
        // In deep-dotdot the path goes two folders down and three up, and so ends one level above
        // the package root.
        foreach (var (label, entry) in new[] { ("dotdot", "../escape.txt"), ("absolute", "/etc/escape.txt"), ("backslash", "assets\\..\\x.png"), ("drive", "C:/x.png"), ("control", "assets/a\u0001.png"), ("empty-segment", "assets//x.png"), ("dot-segment", "assets/./x.png"), ("deep-dotdot", "assets/a/../../../x") })
        {
            Add("name-" + label, HostileKind.Container, "entry", () => RawZip(("package.json", Ascii("{ \"scenes\": [\"scenes/Hostile.scene\"] }")), ("scenes/Hostile.scene", Ascii(SceneUsing())), (entry, Ascii("x"))));
        }
        Add("duplicate-entry", HostileKind.Container, "appears twice", () => RawZip(("package.json", Ascii("{ \"scenes\": [\"scenes/Hostile.scene\"] }")), ("scenes/Hostile.scene", Ascii(SceneUsing())), ("scenes/Hostile.scene", Ascii(SceneUsing()))));
        Add("stray-top-file", HostileKind.Container, "unexpected file", () => Zip(SceneUsing(), ("run.sh", Ascii("rm -rf /"))));
        // The data stays intact and the recorded checksum is false, so the refusal shows that the
        // reader really compares the two.
        Add("crc-mismatch", HostileKind.Container, "checksum", () => Forge(Zip(SceneUsing()), "scenes/Hostile.scene", crc: 0x12345678));
        // The scene is longer than the 10 bytes declared here and shorter than the 100,000 of the
        // next case, so both directions of a false size are covered.
        Add("size-understated", HostileKind.Container, "scenes/Hostile.scene: the file cannot be read", () => Forge(Zip(SceneUsing()), "scenes/Hostile.scene", size: 10));
        Add("size-overstated", HostileKind.Container, "less data than", () => Forge(Zip(SceneUsing()), "scenes/Hostile.scene", size: 100_000));
        Add("unknown-compression", HostileKind.Container, "cannot be read", () => Forge(Zip(SceneUsing()), "scenes/Hostile.scene", method: 99));
        Add("too-many-entries", HostileKind.Bomb, "entries, more than", () =>
        {
            var entries = new List<(string, byte[])> { ("package.json", Ascii("{ \"scenes\": [] }")) };
            for (int i = 0; i < 10_001; i++) entries.Add(($"assets/{i}.txt", Array.Empty<byte>()));
            return RawZip(entries.ToArray());
        });

        // ---- memory bombs -------------------------------------------------------------------------
        Add("entry-declares-2GB", HostileKind.Bomb, "declares", () => Forge(Zip(SceneUsing(), ("assets/big.txt", Ascii("x"))), "assets/big.txt", size: 0x7FFF_FFF0));
        // 0xFFFF_FFF0 is 4,294,967,280, which turns negative if it is read as a signed 32-bit
        // number; the case before stays just under that border. It is also below 0xFFFF_FFFF,
        // which zip reserves for ZIP64.
        Add("entry-declares-4GB", HostileKind.Bomb, "declares", () => Forge(Zip(SceneUsing(), ("assets/big.txt", Ascii("x"))), "assets/big.txt", size: 0xFFFF_FFF0));
        Add("scene-declares-1.9GB", HostileKind.Bomb, "declares", () => Forge(Zip(SceneUsing()), "scenes/Hostile.scene", size: 1_900_000_000));
        // This size is true: the scene really is over 17 MiB, but spaces compress so well that the
        // package stays small. It is still valid JSON, so size is the one ground to refuse it.
        Add("scene-17MB-of-spaces", HostileKind.Bomb, "declares", () => Zip(SceneUsing() + new string(' ', 17 * 1024 * 1024)));
        // Nine files of 63 MiB claim 567 MiB, above 512, while eight would give 504. Each file
        // holds one byte, and the claims have to be small enough to pass a check of single
        // entries, or the expected text about the whole package would not appear.
        Add("expanded-over-512MB", HostileKind.Bomb, "for a whole package", () =>
        {
            var entries = Enumerable.Range(0, 9).Select(i => ($"assets/part{i}.txt", Ascii("x"))).ToArray();
            var zip = Zip(SceneUsing(), entries);
            foreach (var (name, _) in entries) zip = Forge(zip, name, size: 63 * 1024 * 1024);
            return zip;
        });
        // 320 million pixels at 4 bytes are 1.28 GB, claimed by a file of well under a kilobyte;
        // the refusal has to come from the header, before decoding.
        Image("png-declares-1.3GB", "pixels", PngHeaderOnly(20_000, 16_000), kind: HostileKind.Bomb);
        // No object uses this material, and the textures sit in three different slots, so the
        // check has to go through the materials themselves. Each picture claims about 1.3 GB in a
        // different shape, such as 65,535 x 5,000.
        Add("three-pngs-declaring-1.3GB", HostileKind.Bomb, "pixels", () => Zip(
            """{ "objects": [ """ + Camera + """ ], "materials": [ { "id": "a", "textures": { "_MainTex": { "asset": "assets/a.png" }, "_EmissionMap": { "asset": "assets/b.png" }, "_BumpMap": { "asset": "assets/c.png" } } } ] }""",
            ("assets/a.png", PngHeaderOnly(20_000, 16_000)), ("assets/b.png", PngHeaderOnly(18_000, 18_000)), ("assets/c.png", PngHeaderOnly(65_535, 5_000))));
        // Just 100,000 pixels in all, so a limit on the area alone would hardly catch it; the
        // length of a side has to count.
        Image("png-wide-strip", "pixels", PngHeaderOnly(100_000, 1), kind: HostileKind.Bomb);
        // The top bit makes the width -2,147,483,647 as a signed number, and PNG allows sizes up
        // to 2^31 - 1.
        Image("png-negative-size", "size", PngHeaderOnly(unchecked((int)0x80000001), 4), kind: HostileKind.Bomb);
        Image("jpeg-declares-65500-square", "pixels", JpegHeaderOnly(65_500, 65_500), ".jpg", HostileKind.Bomb);
        Model("obj-3M-vertices", "vertices", Ascii(string.Concat(Enumerable.Repeat("v 0 0 0\n", 2_000_001)) + "f 1 2 3\n"), kind: HostileKind.Bomb);
        Model("glb-accessor-100M-over-3-bytes", "damaged", AssetFiles.Glb(GlbJson(count: 100_000_000, bufferLength: 3), new byte[3]), ".glb", HostileKind.Bomb);
        Model("glb-chunk-claims-4GB", "claims", GlbWithChunkLength(0xFFFF_FFF0), ".glb", HostileKind.Bomb);
        Scene("objects-20001", "more than the 20,000 allowed", """{ "objects": [ """ + string.Join(", ", Enumerable.Range(0, 20_001).Select(i => $$"""{ "id": "o{{i}}" }""")) + " ] }");
        Scene("particles-10M", "at most 100,000 particles", """{ "objects": [ { "id": "fx", "components": [ { "type": "ParticleSystem", "fields": { "MaxParticles": 10000000 } } ] } ] }""");

        // ---- scene files --------------------------------------------------------------------------
        Add("scene-invalid-utf8-string", HostileKind.Scene, "not valid UTF-8", () => Zip(string.Empty, ("scenes/Hostile.scene", Concat(Ascii("{ \"objects\": [ { \"id\": \"a"), new byte[] { 0xC3, 0x28, 0xFF }, Ascii("\" } ] }")))) is var z ? RemoveDuplicateScene(z) : null!);
        // Zip adds its own empty scene first, and RemoveDuplicateScene then keeps the raw bytes.
        // They must bypass string, as encoding a string would replace the invalid sequence; ED A0
        // 80 is a surrogate written as UTF-8, which the standard forbids.
        Add("scene-invalid-utf8-name", HostileKind.Scene, "not valid UTF-8", () => RemoveDuplicateScene(Zip(string.Empty, ("scenes/Hostile.scene", Concat(Ascii("{ \"obj"), new byte[] { 0xED, 0xA0, 0x80 }, Ascii("\": [] }"))))));
        Add("manifest-invalid-utf8", HostileKind.Scene, "not valid UTF-8", () => RawZip(("package.json", Concat(Ascii("{ \"scenes\": [\"scenes/"), new byte[] { 0xFE }, Ascii(".scene\"] }"))), ("scenes/Hostile.scene", Ascii(SceneUsing()))));
        Scene("scene-not-json", "not valid JSON", "{ \"objects\": [ { \"id\": ");
        // The brackets are balanced, so it takes a depth limit in the parser to refuse this scene
        // as JSON.
        Scene("scene-nested-1000", "not valid JSON", """{ "objects": [ { "id": "a", "components": [ { "type": "Camera", "fields": { "FieldOfView": """ + new string('[', 1000) + new string(']', 1000) + " } } ] } ] }");
        // Latin-1 turns each byte into one character, and Zip then writes them as correct UTF-8,
        // so the noise gets past the UTF-8 check and has to fail as JSON.
        Scene("scene-binary-noise", "not valid JSON", Encoding.Latin1.GetString(Noise(4096, 7)));
        // The listener cases name operations that a scene must not be able to call. GetType and
        // Finalize exist on every .NET object, so a lookup by name alone could find them.
        Scene("listener-engine-hook", "no operation 'OnDestroyed'", Listener("MeshRenderer", "OnDestroyed"));
        Scene("listener-finalize", "no operation 'Finalize'", Listener("MeshRenderer", "Finalize"));
        Scene("listener-component-helper", "no operation 'CallLater'", Listener("MeshRenderer", "CallLater", "\"argument\": \"OnDestroyed\""));
        Scene("listener-object-internal", "no operation 'SurviveSceneSwitches'", Listener(null, "SurviveSceneSwitches"));
        Scene("listener-gettype", "no operation 'GetType'", Listener(null, "GetType"));

        // ---- images -------------------------------------------------------------------------------
        var png = AssetFiles.Png(8, 8);
        Image("png-not-an-image", "not a readable PNG or JPEG", Ascii("GIF89a not really"));
        Image("png-gif-bytes", "not a readable PNG or JPEG", Concat(Ascii("GIF89a"), new byte[64]));
        Image("png-signature-only", "header", png[..8]);
        Image("png-truncated-half", "damaged", png[..(png.Length / 2)]);
        // Byte 29 is the first CRC byte of IHDR: 8 of signature, 8 of length and type, 13 of data.
        Image("png-bad-ihdr-crc", "header", FlipByte(png, 29));
        // PngOf gives the noise a correct CRC, so the failure has to come from the zlib data
        // inside.
        Image("png-bad-idat-zlib", "damaged", AssetFiles.PngOf(("IHDR", Ihdr(8, 8)), ("IDAT", Noise(64, 3)), ("IEND", Array.Empty<byte>())));
        // A 64x64 RGBA picture needs 64 x (1 + 256) = 16,448 bytes, and the stream unpacks to 10.
        Image("png-idat-too-short", "damaged", AssetFiles.PngOf(("IHDR", Ihdr(64, 64)), ("IDAT", ZlibOf(new byte[10])), ("IEND", Array.Empty<byte>())));
        // The rows are complete, 8 x (1 + 32) bytes, so the undefined colour type 7 is the one
        // error; the next case does the same with bit depth 3.
        Image("png-bad-color-type", "header", AssetFiles.PngOf(("IHDR", Ihdr(8, 8, colorType: 7)), ("IDAT", ZlibOf(new byte[8 * 33])), ("IEND", Array.Empty<byte>())));
        Image("png-bad-bit-depth", "header", AssetFiles.PngOf(("IHDR", Ihdr(8, 8, bitDepth: 3)), ("IDAT", ZlibOf(new byte[8 * 33])), ("IEND", Array.Empty<byte>())));
        Image("png-no-idat", "damaged", AssetFiles.PngOf(("IHDR", Ihdr(8, 8)), ("IEND", Array.Empty<byte>())));
        // Colour type 3 needs a PLTE chunk, which is absent here; a row is a filter byte and 8
        // indices, hence 9.
        Image("png-palette-missing", "damaged", AssetFiles.PngOf(("IHDR", Ihdr(8, 8, colorType: 3)), ("IDAT", ZlibOf(new byte[8 * 9])), ("IEND", Array.Empty<byte>())));
        Image("png-zero-size", "header", PngHeaderOnly(0, 0));
        Image("jpeg-magic-then-noise", "JPEG", Concat(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, Noise(512, 11)), ".jpg");
        Image("jpeg-truncated", "JPEG", new byte[] { 0xFF, 0xD8, 0xFF }, ".jpg");
        Image("jpeg-sof-then-eof", "JPEG", JpegHeaderOnly(16, 16), ".jpg");
        Image("png-named-jpg", "JPEG", Noise(1, 1).Length == 1 ? Concat(new byte[] { 0xFF, 0xD8, 0xFF, 0xDB, 0x00, 0x03, 0x00 }, new byte[] { 0xFF, 0xD9 }) : png, ".jpg");

        // ---- models -------------------------------------------------------------------------------
        Model("obj-index-out-of-range", "out of range", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 99\n"));
        // Negative indices count back from the latest vertex, -1 being the last of three, so -7
        // points before the first.
        Model("obj-negative-out-of-range", "out of range", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nf -1 -2 -7\n"));
        Model("obj-zero-index", "out of range", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 0 1 2\n"));
        Model("obj-uv-out-of-range", "out of range", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0 0\nf 1/1 2/5 3/1\n"));
        Model("obj-normal-out-of-range", "out of range", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nvn 0 0 1\nf 1//1 2//1 3//4\n"));
        Model("obj-index-overflow", "index", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 99999999999999\n"));
        Model("obj-nan-vertex", "finite", Ascii("v NaN 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"));
        // 1e39 is a fine double but exceeds the largest float, about 3.4e38, and would become
        // infinity when narrowed.
        Model("obj-infinite-vertex", "finite", Ascii("v 1e39 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"));
        Model("obj-inf-literal", "finite", Ascii("v 0 0 0\nv Infinity 0 0\nv 0 1 0\nf 1 2 3\n"));
        Model("obj-missing-coordinate", "missing", Ascii("v 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"));
        Model("obj-garbage-number", "not a number", Ascii("v 0 0 zero\nv 1 0 0\nv 0 1 0\nf 1 2 3\n"));
        Model("obj-face-garbage", "index", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1/x 2 3\n"));
        Model("obj-two-corner-face", "at least 3", Ascii("v 0 0 0\nv 1 0 0\nf 1 2\n"));
        Model("obj-no-faces", "no faces", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\n"));
        Model("obj-5MB-line", "index", Ascii("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3 " + new string('9', 5 * 1024 * 1024) + "\n"));
        // The three vertices do exist, but later in the file; an index is expected to be checked
        // against those read so far.
        Model("obj-face-before-vertices", "out of range", Ascii("f 1 2 3\nv 0 0 0\nv 1 0 0\nv 0 1 0\n"));
        Model("obj-binary-noise", "cannot be used as a Mesh", Noise(8192, 5));
        Model("gltf-outside-buffer-relative", "outside file", Ascii(GltfJson(uri: "../../etc/passwd")), ".gltf");
        Model("gltf-outside-buffer-absolute", "outside file", Ascii(GltfJson(uri: "/etc/passwd")), ".gltf");
        Model("gltf-remote-buffer", "outside file", Ascii(GltfJson(uri: "http://example.invalid/x.bin")), ".gltf");
        // The buffer is embedded as a data URI, so the image path is the one outside reference
        // left.
        Model("gltf-outside-image", "outside file", Ascii(GltfJson(uri: "data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAA", image: "/etc/hostname")), ".gltf");
        Model("glb-buffer-uri-absolute", "outside file", AssetFiles.Glb(GlbJson(count: 3, bufferLength: 36, uri: "/etc/passwd")), ".glb");
        Model("glb-bad-magic", "glTF", Concat(Ascii("glTX"), AssetFiles.Glb()[4..]), ".glb");
        // Byte 4 of a glb holds the version and byte 8 the total length; SetU32 writes them
        // little-endian.
        Model("glb-version-1", "version", SetU32(AssetFiles.Glb(), 4, 1), ".glb");
        Model("glb-length-mismatch", "length", SetU32(AssetFiles.Glb(), 8, 99_999), ".glb");
        Model("glb-truncated", "length", AssetFiles.Glb()[..40], ".glb");
        Model("glb-json-not-json", "not a glTF", AssetFiles.Glb("{ not json at all"), ".glb");
        Model("glb-index-out-of-range", "out of bounds", AssetFiles.Glb(GlbJsonIndexed(), IndexedBin(7)), ".glb");
        Model("glb-nan-positions", "Invalid Position", AssetFiles.Glb(null, FloatBytes(float.NaN, 0, 0, 1, 0, 0, 0, 1, 0)), ".glb");
        Model("glb-view-past-buffer", "damaged", AssetFiles.Glb(GlbJson(count: 3, bufferLength: 36, viewLength: 4000)), ".glb");
        // 30 positions of 12 bytes need 360 bytes; view and buffer hold 36.
        Model("glb-accessor-past-view", "damaged", AssetFiles.Glb(GlbJson(count: 30, bufferLength: 36)), ".glb");
        Model("glb-negative-count", "damaged", AssetFiles.Glb(GlbJson(count: -5, bufferLength: 36)), ".glb");
        Model("gltf-json-array", "not a glTF", Ascii("[1, 2, 3]"), ".gltf");
        Model("gltf-deep-nesting", "not a glTF", Ascii("{\"asset\":" + new string('[', 5000) + new string(']', 5000) + "}"), ".gltf");

        // ---- fonts --------------------------------------------------------------------------------
        var font = AssetFiles.Font();
        var tables = AssetFiles.FontTables();
        Font("font-magic-then-noise", "cannot be used as a FontAsset", Concat(new byte[] { 0, 1, 0, 0 }, Noise(2048, 13)));
        Font("font-magic-then-zeros", "cannot be used as a FontAsset", Concat(new byte[] { 0, 1, 0, 0 }, new byte[64]));
        Font("font-truncated-half", "outside the file", font[..(font.Length / 2)]);
        Font("font-truncated-directory", "runs past the end", font[..40]);
        Font("font-not-a-font", "not a TrueType", Ascii("this is plain text, not a font"));
        // The first record starts at byte 12 and belongs to cmap, the first tag in order; its
        // offset lies 8 bytes in, its length 12.
        Font("font-table-offset-past-end", "outside the file", SetU32(font, 12 + 8, 0x7FFF_0000));
        Font("font-table-length-past-end", "outside the file", SetU32(font, 12 + 12, 0xFFFF_FF00));
        Font("font-1000-tables", "runs past the end", SetU16(font, 4, 1000));
        Font("font-no-tables", "tables", SetU16(font, 4, 0));
        Font("font-no-cmap", "'cmap'", AssetFiles.FontOf(Without(tables, "cmap")));
        Font("font-no-outlines", "no outlines", AssetFiles.FontOf(Without(Without(tables, "glyf"), "loca")));
        Font("font-units-per-em-0", "units per em", AssetFiles.FontOf(With(tables, "head", 18, 0, 2)));
        Font("font-loca-format-7", "location format", AssetFiles.FontOf(With(tables, "head", 50, 7, 2)));
        Font("font-zero-glyphs", "no glyphs", AssetFiles.FontOf(With(tables, "maxp", 4, 0, 2)));
        Font("font-65535-glyphs", "shorter than", AssetFiles.FontOf(With(tables, "maxp", 4, 65535, 2)));
        Font("font-line-height-1", "line height", AssetFiles.FontOf(With(With(tables, "hhea", 4, 1, 2), "hhea", 6, 0, 2)));
        // 0xFF00 reads as -256 when signed, so ascender minus descender is -256 - 800 = -1056.
        Font("font-inverted-line", "line height", AssetFiles.FontOf(With(With(tables, "hhea", 4, 0xFF00, 2), "hhea", 6, 800, 2)));
        Font("font-no-metrics", "glyph metrics", AssetFiles.FontOf(With(tables, "hhea", 34, 0, 2)));
        Font("font-short-hmtx", "'hmtx'", AssetFiles.FontOf(Replace(tables, "hmtx", new byte[4])));
        // Glyph 1 would run from byte 36 back to byte 4, as both entries are stored halved.
        Font("font-loca-decreasing", "negative length", AssetFiles.FontOf(With(With(tables, "loca", 2, 18, 2), "loca", 4, 2, 2)));
        Font("font-loca-past-glyf", "past the end", AssetFiles.FontOf(With(tables, "loca", 4, 5000, 2)));
        // Three halved units are 6 bytes, less than the 10 of a glyph header.
        Font("font-glyph-too-short", "too short", AssetFiles.FontOf(With(tables, "loca", 4, 3, 2)));
        Font("font-glyph-inverted-box", "inverted", AssetFiles.FontOf(With(tables, "glyf", 6, 50, 2)));
        // xMin becomes -32,767 and xMax 32,767, a width of 65,534 in a font of 1000 units per em.
        Font("font-glyph-huge-box", "far larger", AssetFiles.FontOf(With(With(tables, "glyf", 2, 0x8001, 2), "glyf", 6, 0x7FFF, 2)));
        Font("font-point-far-outside", "outside its declared bounds", AssetFiles.FontOf(With(tables, "glyf", 18, 0x7000, 2)));
        Font("font-contour-ends-reversed", "out of order", AssetFiles.FontOf(WithGlyph(tables, TwoContourGlyph(3, 1))));
        Font("font-contour-count-huge", "ends inside", AssetFiles.FontOf(With(tables, "glyf", 0, 30000, 2)));
        Font("font-instructions-past-glyph", "instructions", AssetFiles.FontOf(With(tables, "glyf", 12, 60000, 2)));
        Font("font-points-past-glyph", "ends inside", AssetFiles.FontOf(With(tables, "glyf", 10, 2000, 2)));
        // WithGlyph puts the new outline at glyph 1, so component 1 is the glyph itself. Flag
        // 0x0002 says the arguments are offsets; without it, as two cases further down, they are
        // point numbers.
        Font("font-composite-self", "contains itself", AssetFiles.FontOf(WithGlyph(tables, CompositeGlyph(component: 1, flags: 0x0002))));
        Font("font-composite-missing-glyph", "uses glyph", AssetFiles.FontOf(WithGlyph(tables, CompositeGlyph(component: 999, flags: 0x0002))));
        Font("font-composite-point-matching", "point numbers", AssetFiles.FontOf(WithGlyph(tables, CompositeGlyph(component: 0, flags: 0x0000))));
        // Flag 0x0020 promises another component, but the glyph has just 2 bytes left after the
        // first.
        Font("font-composite-truncated", "ends inside", AssetFiles.FontOf(WithGlyph(tables, CompositeGlyph(component: 0, flags: 0x0002 | 0x0020))));
        Font("font-cmap-search-fields", "search fields", AssetFiles.FontOf(With(tables, "cmap", 12 + 8, 0x4000, 2)));
        // 0xFFFE is twice the segment count, so the map claims 32,767 segments in 222 bytes.
        Font("font-cmap-segments-huge", "shorter than", AssetFiles.FontOf(With(tables, "cmap", 12 + 6, 0xFFFE, 2)));
        Font("font-cmap-subtable-outside", "outside the 'cmap'", AssetFiles.FontOf(SetU32Table(tables, "cmap", 8, 0xFFFF_0000)));
        // Byte 32 of the map is the entry for the space character; 4000 is far above the two
        // glyphs there are.
        Font("font-cmap-glyph-too-big", "maps a character to glyph", AssetFiles.FontOf(With(tables, "cmap", 12 + 32, 4000, 2)));
        Font("font-cmap-range-outside", "outside the map", AssetFiles.FontOf(With(tables, "cmap", 12 + 28, 0x7000, 2)));
        // Start, end and delta move together: 0xFFFE + 2 still wraps to glyph 0, so the missing
        // 0xFFFF segment is the one thing wrong.
        Font("font-cmap-no-final-segment", "0xFFFF", AssetFiles.FontOf(With(With(With(tables, "cmap", 12 + 16, 0xFFFE, 2), "cmap", 12 + 22, 0xFFFE, 2), "cmap", 12 + 26, 2, 2)));
        Font("font-cmap-only-mac", "no Unicode", AssetFiles.FontOf(With(tables, "cmap", 4, 1, 2)));
        // 268,435,455 groups of 12 bytes come to 3,221,225,460, which overflows a signed 32-bit
        // product.
        Font("font-cmap-format12-groups", "runs past", AssetFiles.FontOf(Replace(tables, "cmap", Format12Cmap(groups: 0x0FFF_FFFF))));
        Font("font-cmap-format12-glyph", "maps characters to glyph", AssetFiles.FontOf(Replace(tables, "cmap", Format12Cmap(groups: 1, startGlyph: 70000))));
        Font("font-collection-bad-offset", "outside the file", Concat(Ascii("ttcf"), new byte[] { 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0 }, font));
        Font("font-collection-no-fonts", "lists 0 fonts", Concat(Ascii("ttcf"), new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 16 }, font));
        Font("font-cff-bad-index", "CFF", OpenTypeCff(CffWithBadIndex()));
        Font("font-cff-charstrings-outside", "CFF", OpenTypeCff(CffWithCharStringsAt(60_000)));
        // The program declares two stems and ends right after the hintmask operator (19), which
        // needs a mask byte to follow.
        Font("font-cff-hintmask-past-end", "hint mask", OpenTypeCff(CffWithCharString(new byte[] { 139, 139, 1, 139, 139, 3, 19 })));
        return cases;
    }

    /// <summary>Odd but valid content: read, drawn and never refused. Each has a scene of its own name; the big face comes last (slow to draw without a graphics processor).</summary>
    public static IReadOnlyList<HostileCase> Survivors() => new[]
    {
        new HostileCase("glb-valid", HostileKind.Asset, string.Empty, dir => Write(dir, "glb-valid", ZipNamed("ValidGlb", SceneUsing(model: "assets/m.glb", image: "assets/i.png"), ("assets/m.glb", AssetFiles.Glb()), ("assets/i.png", AssetFiles.Png(64, 64))))),
        new HostileCase("font-valid", HostileKind.Asset, string.Empty, dir => Write(dir, "font-valid", ZipNamed("ValidFont", SceneUsing(font: "assets/f.ttf"), ("assets/f.ttf", AssetFiles.Font())))),
        new HostileCase("obj-valid", HostileKind.Asset, string.Empty, dir => Write(dir, "obj-valid", ZipNamed("ValidObj", SceneUsing(model: "assets/m.obj"), ("assets/m.obj", AssetFiles.Obj())))),
        new HostileCase("obj-40000-corner-face", HostileKind.Asset, string.Empty, dir => Write(dir, "obj-40000-corner-face", ZipNamed("BigFace", SceneUsing(model: "assets/m.obj"), ("assets/m.obj", Encoding.ASCII.GetBytes(Fan(40_000)))))),
    };

    /// <summary>The scene each of <see cref="Survivors"/> loads.</summary>
    public static readonly string[] SurvivorScenes = { "ValidGlb", "ValidFont", "ValidObj", "BigFace" };

    /// <summary>Paths that are not regular files, for check and the loader (Linux only).</summary>
    public static IReadOnlyList<HostileCase> NotFiles() => new[]
    {
        new HostileCase("dev-zero", HostileKind.NotAFile, "device", _ => "/dev/zero"),
        new HostileCase("dev-urandom", HostileKind.NotAFile, "device", _ => "/dev/urandom"),
        new HostileCase("folder", HostileKind.NotAFile, "folder", dir => Directory.CreateDirectory(Path.Combine(dir, "a-folder")).FullName),
        new HostileCase("fifo", HostileKind.NotAFile, "FIFO", dir => MakeFifo(Path.Combine(dir, "a-fifo"))),
    };

    private static string MakeFifo(string path)
    {
        // mkfifo fails on a path that exists, so a pipe from an earlier call is used again.
        if (!File.Exists(path))
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
            p.WaitForExit();
        }
        return path;
    }

    private static string Write(string dir, string name, byte[] data)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// The target object and its MeshRenderer exist, so the operation is the one thing to refuse. A
    /// null component drops that key, and extra is raw JSON put after the operation.
    /// </summary>
    private static string Listener(string? component, string operation, string extra = "")
    {
        string c = component != null ? $"\"component\": \"{component}\", " : string.Empty;
        string more = extra.Length > 0 ? ", " + extra : string.Empty;
        return $$"""
            { "objects": [ { "id": "thing", "components": [ { "type": "MeshRenderer" } ] },
                { "id": "button", "components": [ { "type": "UiButton", "fields": { "onClick": [ { "target": "thing", {{c}}"operation": "{{operation}}"{{more}} } ] } } ] } ] }
            """;
    }

    private static byte[] RemoveDuplicateScene(byte[] zip)
    {
        // Zip() always adds a scene; these cases bring their own bytes under the same name.
        using var source = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        // Last keeps the entry written later, which is the case's own; groups keep the order of
        // first appearance, so the manifest stays first. ToArray reads it all before source is
        // disposed.
        var entries = source.Entries.GroupBy(e => e.FullName).Select(g => g.Last()).Select(e =>
        {
            using var s = e.Open();
            var ms = new MemoryStream();
            s.CopyTo(ms);
            return (e.FullName, ms.ToArray());
        }).ToArray();
        return RawZip(entries);
    }

    /// <summary>
    /// A polygon on the unit circle, written as one face. With 40,000 corners, corner 10,000 lies
    /// at a quarter turn and gives v 0 1 0. The invariant format keeps the decimal point, and the
    /// face counts from 1 as OBJ does.
    /// </summary>
    private static string Fan(int corners)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < corners; i++)
        {
            double a = 2 * Math.PI * i / corners;
            sb.Append(FormattableString.Invariant($"v {Math.Cos(a):0.#####} {Math.Sin(a):0.#####} 0\n"));
        }
        sb.Append('f');
        for (int i = 1; i <= corners; i++) sb.Append(' ').Append(i);
        return sb.Append('\n').ToString();
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static byte[] Noise(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    private static byte[] FlipByte(byte[] data, int at)
    {
        var c = (byte[])data.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    /// <summary>
    /// Writes big-endian for fonts, then overwrites the same four bytes little-endian if the data
    /// starts with gl, as a glb does. For a glb, value 1 at byte 4 ends as 01 00 00 00.
    /// </summary>
    private static byte[] SetU32(byte[] data, int at, uint value)
    {
        var c = (byte[])data.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(at), value);
        if (c.Length > 4 && c[0] == (byte)'g' && c[1] == (byte)'l') BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    private static byte[] SetU16(byte[] data, int at, ushort value)
    {
        var c = (byte[])data.Clone();
        BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(at), value);
        return c;
    }

    private static Dictionary<string, byte[]> Without(Dictionary<string, byte[]> tables, string tag) =>
        tables.Where(t => t.Key != tag).ToDictionary(t => t.Key, t => t.Value, StringComparer.Ordinal);

    /// <summary>
    /// The dictionary is new but the other arrays are shared with the source, so they mustn't be
    /// written to; With clones a table before it changes it.
    /// </summary>
    private static Dictionary<string, byte[]> Replace(Dictionary<string, byte[]> tables, string tag, byte[] data)
    {
        var c = new Dictionary<string, byte[]>(tables, StringComparer.Ordinal) { [tag] = data };
        return c;
    }

    /// <summary>
    /// Overwrites one big-endian field, 2 bytes wide for size 2 and 4 otherwise; a 2-byte value
    /// keeps its low 16 bits, so 0xFF00 can stand for -256. The tag must be present. The result can
    /// go through With again to change a second field.
    /// </summary>
    private static Dictionary<string, byte[]> With(Dictionary<string, byte[]> tables, string tag, int at, int value, int size)
    {
        var data = (byte[])tables[tag].Clone();
        if (size == 2) BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), (ushort)value);
        else BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), (uint)value);
        return Replace(tables, tag, data);
    }

    private static Dictionary<string, byte[]> SetU32Table(Dictionary<string, byte[]> tables, string tag, int at, uint value)
    {
        var data = (byte[])tables[tag].Clone();
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
        return Replace(tables, tag, data);
    }

    // Glyph 1 replaced, with its location entry to match (lengths are kept even for the short format).
    private static Dictionary<string, byte[]> WithGlyph(Dictionary<string, byte[]> tables, byte[] glyph)
    {
        // Rounds up to an even length, since loca stores offsets halved: 40 bytes become the entry
        // 20.
        var padded = new byte[(glyph.Length + 1) / 2 * 2];
        glyph.CopyTo(padded, 0);
        return With(Replace(tables, "glyf", padded), "loca", 4, padded.Length / 2, 2);
    }

    private static byte[] TwoContourGlyph(ushort firstEnd, ushort secondEnd)
    {
        var g = new byte[40];
        BinaryPrimitives.WriteInt16BigEndian(g, 2);
        BinaryPrimitives.WriteInt16BigEndian(g.AsSpan(6), 500);
        BinaryPrimitives.WriteInt16BigEndian(g.AsSpan(8), 700);
        BinaryPrimitives.WriteUInt16BigEndian(g.AsSpan(10), firstEnd);
        BinaryPrimitives.WriteUInt16BigEndian(g.AsSpan(12), secondEnd);
        return g;
    }

    /// <summary>
    /// A contour count of -1 marks a composite. The header takes 10 bytes and a component with byte
    /// arguments 6; the size is even in both cases, so WithGlyph adds no padding.
    /// </summary>
    private static byte[] CompositeGlyph(ushort component, ushort flags)
    {
        var g = new byte[(flags & 0x0020) != 0 ? 18 : 20];
        BinaryPrimitives.WriteInt16BigEndian(g, -1);
        BinaryPrimitives.WriteInt16BigEndian(g.AsSpan(6), 500);
        BinaryPrimitives.WriteInt16BigEndian(g.AsSpan(8), 700);
        BinaryPrimitives.WriteUInt16BigEndian(g.AsSpan(10), flags);
        BinaryPrimitives.WriteUInt16BigEndian(g.AsSpan(12), component);
        return g;
    }

    /// <summary>
    /// Lays out 12 bytes of cmap header and record, a 16-byte format 12 header and one group for
    /// characters 32 to 126. The subtable length stays 28 whatever groups says, so a larger count
    /// runs past it.
    /// </summary>
    private static byte[] Format12Cmap(uint groups, uint startGlyph = 1)
    {
        var t = new byte[12 + 16 + 12];
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(8), 12);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(12), 12);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(16), 28);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(24), groups);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(28), 32);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(32), 126);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(36), startGlyph);
        return t;
    }

    // An OpenType font with CFF outlines: the TrueType tables of the fixture minus glyf and loca.
    private static byte[] OpenTypeCff(byte[] cff)
    {
        var tables = Without(Without(AssetFiles.FontTables(), "glyf"), "loca");
        tables["CFF "] = cff;
        var font = AssetFiles.FontOf(tables);
        // OTTO replaces the version number at the start, which is how a reader tells CFF fonts
        // from TrueType ones.
        Encoding.ASCII.GetBytes("OTTO").CopyTo(font, 0);
        return font;
    }

    // A CFF table: header, name INDEX, top DICT INDEX (CharStrings at the given offset), empty
    // string and global subroutine INDEXes, then the glyph programs.
    private static byte[] Cff(Func<int, byte[]> topDict, byte[][] charStrings)
    {
        var head = new List<byte> { 1, 0, 4, 1 };
        head.AddRange(Index(new[] { Encoding.ASCII.GetBytes("H") }));
        int topAt = head.Count;
        // The top DICT holds an offset that depends on the DICT's own length, so a first version
        // with 0 is made just to measure it. With one 6-byte entry: 12 + 13 + 2 + 2 = 29, the
        // start of the glyph programs. topDict must give the same length for any offset.
        var probe = topDict(0);
        int afterTop = topAt + Index(new[] { probe }).Length + 2 + 2;
        var top = topDict(afterTop);
        head.AddRange(Index(new[] { top }));
        head.AddRange(new byte[] { 0, 0, 0, 0 });
        head.AddRange(Index(charStrings));
        return head.ToArray();
    }

    /// <summary>
    /// Count, offset size 2, count + 1 offsets that start at 1, then the data. The single item H
    /// gives 00 01 02 00 01 00 02 48; an empty list is the count alone.
    /// </summary>
    private static byte[] Index(byte[][] items)
    {
        var b = new List<byte> { (byte)(items.Length >> 8), (byte)items.Length };
        if (items.Length == 0) return b.ToArray();
        b.Add(2);
        int offset = 1;
        b.Add((byte)(offset >> 8)); b.Add((byte)offset);
        foreach (var item in items)
        {
            offset += item.Length;
            b.Add((byte)(offset >> 8)); b.Add((byte)offset);
        }
        foreach (var item in items) b.AddRange(item);
        return b.ToArray();
    }

    // A 5-byte integer operand (29) keeps the DICT's length the same whatever the offset.
    private static byte[] CharStringsAt(int offset) => new byte[] { 29, (byte)(offset >> 24), (byte)(offset >> 16), (byte)(offset >> 8), (byte)offset, 17 };

    /// <summary>
    /// Glyph 0 is a bare endchar (14) and the given program is glyph 1, which makes the two glyphs
    /// maxp declares.
    /// </summary>
    private static byte[] CffWithCharString(byte[] program) => Cff(CharStringsAt, new[] { new byte[] { 14 }, program });

    /// <summary>
    /// Ignores the computed offset and points where the caller says; 60,000 lies past the end of
    /// the table.
    /// </summary>
    private static byte[] CffWithCharStringsAt(int offset) => Cff(_ => CharStringsAt(offset), new[] { new byte[] { 14 }, new byte[] { 14 } });

    private static byte[] CffWithBadIndex()
    {
        // Starts from a sound table; after the 4-byte header and the 2-byte count comes the offset
        // size, which may be 1 to 4.
        var cff = CffWithCharString(new byte[] { 14 });
        cff[4 + 2] = 9; // the name INDEX's offset size
        return cff;
    }

    private static byte[] Ihdr(int w, int h, byte bitDepth = 8, byte colorType = 6)
    {
        var b = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(b, w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), h);
        b[8] = bitDepth;
        b[9] = colorType;
        return b;
    }

    /// <summary>
    /// The chunks and CRCs are correct, but the 16 bytes of picture data don't depend on w and h,
    /// so a tiny file can claim any size.
    /// </summary>
    private static byte[] PngHeaderOnly(int w, int h) => AssetFiles.PngOf(("IHDR", Ihdr(w, h)), ("IDAT", ZlibOf(new byte[16])), ("IEND", Array.Empty<byte>()));

    private static byte[] ZlibOf(byte[] raw)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        return z.ToArray();
    }

    /// <summary>
    /// A start marker, one baseline frame header and the end marker, with no tables or scan. Height
    /// comes before width, and 16 bits each limit them to 65,535.
    /// </summary>
    private static byte[] JpegHeaderOnly(int w, int h) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03,
        0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01, 0xFF, 0xD9,
    };

    private static string GltfJson(string uri, string? image = null)
    {
        string images = image != null ? $$""","images":[{"uri":"{{image}}"}]""" : string.Empty;
        return $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
             "buffers":[{"byteLength":36,"uri":"{{{uri}}}"}]{{{images}}},
             "bufferViews":[{"buffer":0,"byteLength":36}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]}]}
            """;
    }

    private static string GlbJson(long count, int bufferLength, string? uri = null, int? viewLength = null)
    {
        string u = uri != null ? $$""","uri":"{{uri}}" """ : string.Empty;
        return $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
             "buffers":[{"byteLength":{{{bufferLength}}}{{{u}}}}],
             "bufferViews":[{"buffer":0,"byteLength":{{{viewLength ?? bufferLength}}}}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":{{{count}}},"type":"VEC3","min":[0,0,0],"max":[1,1,0]}]}
            """;
    }

    /// <summary>
    /// Bytes 0 to 35 hold positions and 36 to 41 three 16-bit indices; 2 bytes of padding make 44,
    /// which IndexedBin matches.
    /// </summary>
    private static string GlbJsonIndexed() => """
        {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
         "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1}]}],
         "buffers":[{"byteLength":44}],
         "bufferViews":[{"buffer":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6}],
         "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                      {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}]}
        """;

    private static byte[] IndexedBin(ushort badIndex)
    {
        var b = new byte[44];
        FloatBytes(0, 0, 0, 1, 0, 0, 0, 1, 0).CopyTo(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(36), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(38), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(40), badIndex);
        return b;
    }

    private static byte[] FloatBytes(params float[] f)
    {
        var b = new byte[f.Length * 4];
        Buffer.BlockCopy(f, 0, b, 0, b.Length);
        return b;
    }

    private static byte[] GlbWithChunkLength(uint length)
    {
        var glb = AssetFiles.Glb();
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), length);
        return glb;
    }
}
