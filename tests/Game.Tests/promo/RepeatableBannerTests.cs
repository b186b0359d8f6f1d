/*
 * Plays the same seeded banner run twice, once with instant file reads and once with 25 ms per
 * read, and compares the two records frame by frame. Run puts SlowFiles between the manager and
 * the fixture's in-memory files, starts four widgets, and for 40 frames records what each shows
 * together with that frame's log lines. Equal records mean that read time influences neither the
 * choice nor the frame on which it appears.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>Two runs of one seed show the same banners on the same frames, however fast the pictures load.</summary>
public sealed class RepeatableBannerTests
{
    /// <summary>The in-memory files, read as slowly as a busy disk.</summary>
    sealed class SlowFiles(MemoryFileSystem inner, int delayMs) : IFileSystem
    {
        public DateTime UtcNow => inner.UtcNow;
        public bool Exists(string path) => inner.Exists(path);
        public byte[] ReadAllBytes(string path)
        {
            Thread.Sleep(delayMs);
            return inner.ReadAllBytes(path);
        }
        public void WriteAllBytes(string path, byte[] bytes) => inner.WriteAllBytes(path, bytes);
        public void Delete(string path) => inner.Delete(path);
        public DateTime GetLastWriteTimeUtc(string path) => inner.GetLastWriteTimeUtc(path);
        public void SetLastWriteTimeUtc(string path, DateTime timeUtc) => inner.SetLastWriteTimeUtc(path, timeUtc);
        public string[] ListFiles(string folder, string pattern = "*") => inner.ListFiles(folder, pattern);
        public void CreateDirectory(string folder) => inner.CreateDirectory(folder);
    }

    /// <summary>Per frame: what was logged and which banners the widgets show.</summary>
    static List<string> Run(int delayMs)
    {
        using var f = new PromoFixture(seed: 4);
        f.Feed(("s2a", "g4"), ("s2b", "g5"), ("s1a", "g1"), ("s1b", "g2"), ("s1c", "g3"));
        // Swapped in after the feed is written and before the start, so that reads from the start
        // on meet the delay.
        Files.Use(new SlowFiles(f.Files, delayMs));
        using var log = Log.Capture();
        var widgets = new[] { f.Widget("main1", 1, false), f.Widget("main2", 2, false), f.Widget("back1", 1, true), f.Widget("back3", 3, true) };
        f.Start(m => m.isAd1 = true);
        var frames = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            // "-" stands for a widget without a texture yet, "?" for one marked as set whose
            // texture or name is null.
            string shown = string.Join(",", widgets.Select(w => w.textureSet ? w.TextureRuvo.texture?.Name ?? "?" : "-"));
            frames.Add(i + ": " + shown + " | " + string.Join(" / ", log.Lines));
            // Cleared so that each entry holds its own frame's lines; what the start logged goes
            // into frame 0.
            log.Lines.Clear();
        }
        return frames;
    }

    [Fact]
    public void The_banner_choice_and_its_log_repeat_frame_by_frame_however_slowly_the_pictures_load()
    {
        var quick = Run(0);
        var slow = Run(25);

        // Lists compare entry by entry in order, so a banner or log line that moves by a single
        // frame fails here.
        Assert.Equal(quick, slow);
        // And the banners did show.
        Assert.DoesNotContain("-", quick[^1].Split(" | ")[0].Split(','));
    }
}
