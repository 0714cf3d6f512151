/*
 * Checks that painted pictures and synthesised music survive a trip to disk, and that a damaged
 * file leads to making them again. Some tests use PictureFile and SoundFile directly; the others
 * go through ArtCache with a counter in the painting or making delegate, which shows whether a
 * result came from the delegate or was kept. The cache's folder is static state: a test points it
 * at its own temporary folder with UseFolder and sets it back to null in finally, before deleting
 * that folder.
 */
using Plumfield.Art;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using Xunit;

namespace Plumfield.Tests.Art;

public class ArtCacheTests
{
    /// <summary>
    /// The random suffix keeps overlapping runs and leftovers of an aborted one apart. The caller
    /// has to delete the folder.
    /// </summary>
    private static string TempFolder(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_kept_picture_reads_back_whole_and_any_damage_means_painting_again()
    {
        var dir = TempFolder(nameof(A_kept_picture_reads_back_whole_and_any_damage_means_painting_again));
        try
        {
            var path = Path.Combine(dir, "p.pic");
            // 24 distinct bytes, 0 to 161 in steps of 7, so swapped rows or channels cannot pass
            // unnoticed.
            var rgba = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 7)).ToArray();
            var picture = new Texture2D(3, 2, rgba) { name = "crate-1", filterMode = FilterMode.Trilinear };
            PictureFile.Write(path, picture);
            var back = PictureFile.Read(path)!;
            Assert.Equal((3, 2, "crate-1", FilterMode.Trilinear), (back.width, back.height, back.name, back.filterMode));
            Assert.Equal(rgba, back.pixels);

            var good = File.ReadAllBytes(path);
            var damaged = new List<byte[]>
            {
                good[..^1],                                    // cut short
                good.Concat(new byte[] { 0 }).ToArray(),       // a byte too many
                Array.Empty<byte>(),
            };
            // Two offsets count from the end because the pixels and the hash stand last. One
            // flipped bit must be enough for the file to be turned down.
            foreach (int at in new[] { 0, 5, 21, good.Length - 9, good.Length - 1 })
            {
                var flipped = (byte[])good.Clone();
                flipped[at] ^= 0x40;                           // magic, size, name, pixels, hash
                damaged.Add(flipped);
            }
            foreach (var bytes in damaged)
            {
                File.WriteAllBytes(path, bytes);
                Assert.Null(PictureFile.Read(path));
            }
            Assert.Null(PictureFile.Read(Path.Combine(dir, "missing.pic")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_kept_music_track_reads_back_sample_for_sample_and_a_damaged_one_is_made_again()
    {
        var dir = TempFolder(nameof(A_kept_music_track_reads_back_sample_for_sample_and_a_damaged_one_is_made_again));
        try
        {
            ArtCache.UseFolder(dir);
            int made = 0;
            AudioClip Make()
            {
                made++;
                return SoundMix.Music(SynthPresets.CalmMusicA());
            }
            var first = ArtCache.Clip("music_calm_a", Make);
            // Answered from the file: made stays 1, yet the clip is a new object, whereas Get
            // hands out the same picture again.
            var kept = ArtCache.Clip("music_calm_a", Make);
            Assert.Equal(1, made);
            Assert.NotSame(first, kept);
            Assert.Equal((first.name, first.frequency), (kept.name, kept.frequency));
            Assert.Equal(first.data.samples, kept.data.samples);

            var file = Directory.GetFiles(Path.Combine(dir, ArtCache.FolderName, ArtCache.Version), "*.pcm").Single();
            var good = File.ReadAllBytes(file);
            foreach (var bytes in new[] { good[..^1], good.Concat(new byte[] { 0 }).ToArray(), Flip(good, 0), Flip(good, 9), Flip(good, 17), Flip(good, good.Length / 2), Flip(good, good.Length - 1) })
            {
                File.WriteAllBytes(file, bytes);
                Assert.Null(SoundFile.Read(file));
                // The cache finds the file unreadable, makes the track again and writes it back.
                // The bytes must equal the first ones, so synthesis and file layout both have to
                // give the same result for the same preset.
                Assert.Equal(first.data.samples, ArtCache.Clip("music_calm_a", Make).data.samples);
                Assert.Equal(good, File.ReadAllBytes(file)); // made and kept again
            }
            // One making at the start and one for each of the seven damaged files.
            Assert.Equal(8, made);
        }
        finally
        {
            // Let go before the folder is deleted, so later users of the cache are not left
            // pointing at a path that is gone.
            ArtCache.UseFolder(null);
            Directory.Delete(dir, true);
        }

        static byte[] Flip(byte[] bytes, int at)
        {
            var copy = (byte[])bytes.Clone();
            copy[at] ^= 0x40; // magic, count, name, samples, hash
            return copy;
        }
    }

    [Fact]
    public void The_hash_of_two_parts_is_the_hash_of_them_joined()
    {
        // The odd factor 31 keeps the 90 values distinct after the cast wraps (i = 9 gives 286,
        // stored as 30), so a lost or moved byte alters the input.
        var data = Enumerable.Range(0, 90).Select(i => (byte)(i * 31 + 7)).ToArray();
        // Cuts 0 and 90 leave one part empty; 7, 8 and 9 lie around an eight-byte boundary, where
        // a hash that reads whole words has to carry bytes from the first part into the second.
        foreach (int cut in new[] { 0, 1, 7, 8, 9, 20, 23, 60, 85, 90 })
        {
            Assert.Equal(PictureFile.Hash(data), PictureFile.Hash(data.AsSpan(0, cut), data.AsSpan(cut)));
        }
    }

    [Fact]
    public void Pictures_are_painted_once_kept_for_the_next_run_and_other_builds_pictures_are_removed()
    {
        var dir = TempFolder(nameof(Pictures_are_painted_once_kept_for_the_next_run_and_other_builds_pictures_are_removed));
        // Plays the leftovers of another build, beside the current version's folder. It must exist
        // before the cache is given dir.
        var stale = Path.Combine(dir, ArtCache.FolderName, "0000000000000000");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "old.pic"), "old");
        try
        {
            ArtCache.UseFolder(dir);
            // Get remembers pictures by key, so a fresh key makes sure that nothing was painted
            // under it before.
            string key = "test-picture-" + Guid.NewGuid().ToString("N");
            int painted = 0;
            Texture2D Paint()
            {
                painted++;
                return new Texture2D(2, 2, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]) { name = key };
            }
            var first = ArtCache.Get(key, Paint);
            Assert.Same(first, ArtCache.Get(key, Paint));
            Assert.Equal(1, painted);
            // What a later run reads instead of painting.
            var kept = ArtCache.Load(key, Paint)!;
            Assert.False(kept.HasPixels); // only the header was read
            Assert.Equal((2, 2, key), (kept.width, kept.height, kept.name));
            // Reading the pixels loads them from the file, which also gives kept something to
            // release further down.
            Assert.Equal(first.pixels, kept.pixels);

            // Once uploaded the pixels may go: they are read again, or painted (and kept) again if the file broke.
            var original = (byte[])first.pixels.Clone();
            Assert.True(first.ReleasePixels());
            Assert.Equal(original, first.pixels);
            var file = Directory.GetFiles(Path.Combine(dir, ArtCache.FolderName, ArtCache.Version)).Single();
            var bytes = File.ReadAllBytes(file);
            // Twelve bytes from the end falls among the 16 pixel bytes before the hash, so the
            // header stays intact and the damage matters when the pixels are read.
            bytes[^12] ^= 0x40;
            File.WriteAllBytes(file, bytes);
            Assert.True(kept.ReleasePixels());
            Assert.Equal(original, kept.pixels);
            // Two shows that the broken file led back to Paint, the delegate given to Load; the
            // next line shows that the file was written again.
            Assert.Equal(2, painted);
            Assert.NotNull(PictureFile.Read(file));

            // A picture changed through Apply keeps its own pixels from then on.
            kept.pixels[0] = 99;
            kept.Apply();
            // The file still holds the old first byte, 1, so releasing would lose the 99.
            Assert.False(kept.ReleasePixels());
            Assert.Equal(99, kept.pixels[0]);
            Assert.Single(Directory.GetFiles(Path.Combine(dir, ArtCache.FolderName, ArtCache.Version)));
            // Removal may still be going on after the cache calls return, so this waits up to 50
            // times 20 ms, about a second.
            for (int i = 0; i < 50 && Directory.Exists(stale); i++)
            {
                Thread.Sleep(20);
            }
            Assert.False(Directory.Exists(stale));
        }
        finally
        {
            ArtCache.UseFolder(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_deferred_picture_is_painted_when_first_read_then_kept_and_read_from_its_file()
    {
        var dir = TempFolder(nameof(A_deferred_picture_is_painted_when_first_read_then_kept_and_read_from_its_file));
        try
        {
            ArtCache.UseFolder(dir);
            string key = "test-deferred-" + Guid.NewGuid().ToString("N");
            int painted = 0;
            Texture2D Paint()
            {
                painted++;
                using var p = new Painter(3, 2);
                p.FillRect(0, 0, 2, 2, Color.Hex("#C0FFEE"));
                return p.ToTexture(key);
            }
            var picture = ArtCache.GetDeferred(key, 3, 2, Paint);
            Assert.Same(picture, ArtCache.GetDeferred(key, 3, 2, Paint));
            // Width, height and name are answered from the declaration while the painting count is
            // still 0.
            Assert.Equal((0, 3, 2, key, false), (painted, picture.width, picture.height, picture.name, picture.HasPixels));
            var folder = Path.Combine(dir, ArtCache.FolderName, ArtCache.Version);
            Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0);

            var pixels = (byte[])picture.pixels.Clone();
            Assert.Equal(1, painted);
            Assert.Single(Directory.GetFiles(folder));
            Assert.True(picture.ReleasePixels());
            Assert.Equal(pixels, picture.pixels);
            Assert.Equal(1, painted); // read from the file
            Assert.Equal(pixels, ArtCache.Load(key, Paint)!.pixels);

            // A painting that does not match its declaration is a fault of the art, named.
            string wrong = "test-deferred-wrong-" + Guid.NewGuid().ToString("N");
            // Paint gives a 3 by 2 picture named after key, against a declaration of 4 by 2 under
            // another name. That cannot show before painting, so the error comes at the first read
            // of the pixels.
            var mismatched = ArtCache.GetDeferred(wrong, 4, 2, Paint);
            var error = Assert.Throws<InvalidOperationException>(() => mismatched.pixels);
            Assert.Contains(wrong, error.Message);
        }
        finally
        {
            ArtCache.UseFolder(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_deferred_picture_of_the_game_is_painted_at_the_size_it_declares()
    {
        // With no folder in use, the pixels have to come from painting and not from a file kept by
        // an earlier run.
        ArtCache.UseFolder(null);
        var pictures = new List<Texture2D>
        {
            ShopArt.Trophy(), ShopArt.ShopBag(), ShopArt.Ribbon(1), ShopArt.Ribbon(2), ShopArt.Ribbon(3), ShopArt.Star(true), ShopArt.Star(false),
            ShopArt.NoAds(), ShopArt.Lightning(), ShopArt.CoinPile(), ShopArt.Crown(), ShopArt.OfferFace("Test", Color.Hex("#4CAF50"), ShopArt.Crown()),
            StoreArt.BuyButton(true), StoreArt.BuyButton(false), StoreArt.Stall(), StoreArt.Padlock(), StoreArt.Unknown(), StoreArt.DoubleCoin(), StoreArt.Play(),
            SettingsArt.Switch(true), SettingsArt.Switch(false), AdArt.StarsFull(), AdArt.StarsEmpty(), StageArt.StageButtonIcon(),
        };
        // Going through the enum values covers a new face, icon or mark at once; a new art method
        // has to be added to the list above by hand.
        pictures.AddRange(Enum.GetValues<ShopArt.Face>().Select(ShopArt.RewardFace));
        pictures.AddRange(Enum.GetValues<SettingsArt.Icon>().Select(SettingsArt.RowIcon));
        pictures.AddRange(Enum.GetValues<BoardArt.PresentMark>().Select(mark => BoardArt.Present("test-" + mark, Color.Hex("#E57373"), Color.Hex("#FFF176"), mark)));
        foreach (var picture in pictures)
        {
            // Reading the pixels paints the picture; a painting of another size, name or filter throws.
            Assert.Equal(picture.width * picture.height * 4, picture.pixels.Length);
            Assert.Contains(picture.pixels, b => b != 0);
        }
    }
}
