namespace Catbox.Host.Drawing;

/// <summary>
/// Packs sprites' pictures into a few large pages, so the world and the UI draw from one or two
/// textures and raylib's batch is not broken by texture switches. Pictures drawn together share
/// a group: groups are packed in order (lowest first), so a group that fits a page lands on one.
/// Within a group, shelf packing, tallest first, first fit over the pages already open. Each
/// picture is surrounded by <see cref="Padding"/> pixels repeating its own edge, so bilinear
/// filtering never bleeds a neighbour in.
/// </summary>
public sealed class Atlas
{
    public const int DefaultPageSize = 4096;
    public const int DefaultPadding = 2;

    readonly List<ImageData> pages = [];
    readonly HashSet<Sprite> members = [];

    Atlas(int pageSize, int padding)
    {
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }
    public int Padding { get; }

    /// <summary>Pixels of each page (cropped to what is used, at most <see cref="PageSize"/> square); empty once released.</summary>
    public IReadOnlyList<ImageData> Pages => pages;

    /// <summary>How many pages the packing made (also after their pixels were released).</summary>
    public int PageCount { get; private set; }

    /// <summary>
    /// Lets go of the pages' pixels once a window holds them as textures: they are the largest
    /// thing the game keeps (a quarter of a gigabyte for pictures drawn twice as fine). Sprites
    /// keep their places; packing again makes new pages. The copies' pixels (<see cref="StandIns"/>) go
    /// too: they are only drawn before the pages are textures.
    /// </summary>
    public void ReleasePixels()
    {
        pages.Clear();
        StandIns?.ReleasePixels();
    }

    /// <summary>Whether this packing placed the sprite (a sprite packed by an older atlas is not in this one).</summary>
    public bool Contains(Sprite sprite) => members.Contains(sprite);

    /// <summary>Pictures packed (sprites sharing one picture region count once).</summary>
    public int PictureCount { get; private set; }

    /// <summary>Pictures larger than a page; each got a page of its own size.</summary>
    public int OversizedCount { get; private set; }

    /// <summary>
    /// Copies of the pictures a window's first frame draws, packed on a small atlas of their own (null
    /// when none were named): a page is up to a hundred megabytes with its mipmaps, and a window can
    /// show its first frame from these while the pages they come from are still being made textures.
    /// </summary>
    public Atlas? StandIns { get; private set; }

    readonly Dictionary<Sprite, Sprite> standIns = [];

    /// <summary>The copy of <paramref name="sprite"/> in <see cref="StandIns"/>, if it has one.</summary>
    public bool TryGetStandIn(Sprite sprite, out Sprite standIn) => standIns.TryGetValue(sprite, out standIn!);

    sealed class Shelf(int y, int height)
    {
        public int Y = y;
        public int Height = height;
        public int X;
    }

    // One picture region to place, with the sprites that show it (in the group of the first that
    // named it). Kept as classes, not tuples: the runtime's collections over them need no code
    // compiled at start-up, where tuples holding the game's own structs would.
    sealed class Slot(ImageData image, RectI from, int group)
    {
        public readonly ImageData Image = image;
        public readonly RectI From = from;
        public readonly int Group = group;
        public readonly List<Sprite> Sprites = [];
        public int X, Y;
    }

    sealed class PageLayout
    {
        public readonly List<Shelf> Shelves = [];
        public int Bottom;   // first free row below the last shelf
        public int UsedWidth;
        public int Width, Height;
        public readonly List<Slot> Placed = [];
    }

    /// <summary>
    /// Packs every sprite and points its <see cref="Sprite.Page"/> and <see cref="Sprite.Region"/> at the result.
    /// <paramref name="group"/> says which pictures are drawn together (all in one group without it).
    /// The sprites <paramref name="drawnFirst"/> names also get copies in <see cref="StandIns"/>; their
    /// own places are the same as without it. The copies are packed first, and
    /// <paramref name="standInsPacked"/> is given them before the large pages are made, so a window can
    /// start making them a texture meanwhile (they are not touched again).
    /// </summary>
    public static Atlas Pack(IEnumerable<Sprite> sprites, int pageSize = DefaultPageSize, int padding = DefaultPadding, Func<Sprite, int>? group = null,
        Func<Sprite, bool>? drawnFirst = null, Action<Atlas>? standInsPacked = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageSize);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var atlas = new Atlas(pageSize, padding);

        // One slot per distinct picture region, in the order first named.
        var slots = new List<Slot>();
        var byImage = new Dictionary<ImageData, List<Slot>>();
        foreach (var s in sprites)
        {
            if (!byImage.TryGetValue(s.Image, out var ofImage)) byImage[s.Image] = ofImage = [];
            var slot = ofImage.Find(o => o.From == s.SourceRegion);
            if (slot is null)
            {
                slot = new Slot(s.Image, s.SourceRegion, group?.Invoke(s) ?? 0);
                ofImage.Add(slot);
                slots.Add(slot);
            }
            if (!atlas.members.Add(s)) continue;
            slot.Sprites.Add(s);
            if (drawnFirst?.Invoke(s) == true) atlas.standIns[s] = new Sprite(s.Name, s.Image, s.SourceRegion, s.Pivot, s.Image.Scale);
        }
        atlas.PictureCount = slots.Count;
        // In the order they were given (a dictionary keeps it), so the copies' page is the same every time.
        if (atlas.standIns.Count > 0)
        {
            atlas.StandIns = Pack(atlas.standIns.Values, pageSize, padding);
            standInsPacked?.Invoke(atlas.StandIns);
        }

        var order = new List<Slot>(slots);
        order.Sort((a, b) =>
        {
            int c = a.Group.CompareTo(b.Group);
            if (c != 0) return c;
            c = b.From.Height.CompareTo(a.From.Height);
            return c != 0 ? c : b.From.Width.CompareTo(a.From.Width);
        });

        var layouts = new List<PageLayout>();
        foreach (var slot in order)
        {
            int w = slot.From.Width + 2 * padding, h = slot.From.Height + 2 * padding;
            PageLayout page;
            int x, y;
            if (w > pageSize || h > pageSize)
            {
                page = new PageLayout { Width = w, Height = h };
                layouts.Add(page);
                atlas.OversizedCount++;
                x = 0; y = 0;
                page.Bottom = h; page.UsedWidth = w;
            }
            else if (!TryPlace(layouts, w, h, pageSize, out page!, out x, out y))
            {
                page = new PageLayout { Width = pageSize, Height = pageSize };
                layouts.Add(page);
                if (!TryPlaceOn(page, w, h, pageSize, out x, out y))
                    throw new InvalidOperationException("A picture that fits a page did not fit an empty one.");
            }
            (slot.X, slot.Y) = (x, y);
            page.Placed.Add(slot);
            int pageIndex = layouts.IndexOf(page);
            foreach (var s in slot.Sprites)
            {
                s.Page = pageIndex;
                s.Region = new RectI(x + padding, y + padding, slot.From.Width, slot.From.Height);
            }
        }

        foreach (var layout in layouts)
        {
            var pixels = new ImageData(Math.Max(1, layout.UsedWidth), Math.Max(1, layout.Bottom));
            // Each picture and its border fill a rectangle of their own, so they are copied side by
            // side: a page is tens of megabytes of fresh memory, slow to touch from one thread.
            var placed = layout.Placed;
            Parallel.For(0, placed.Count, i => Blit(placed[i].Image, placed[i].From, pixels, placed[i].X + padding, placed[i].Y + padding, padding));
            atlas.pages.Add(pixels);
            atlas.PageCount++;
        }
        return atlas;
    }

    static bool TryPlace(List<PageLayout> layouts, int w, int h, int size, out PageLayout? page, out int x, out int y)
    {
        foreach (var p in layouts)
        {
            if (p.Width != size) continue; // an oversized picture's own page
            if (TryPlaceOn(p, w, h, size, out x, out y)) { page = p; return true; }
        }
        page = null; x = y = 0;
        return false;
    }

    static bool TryPlaceOn(PageLayout p, int w, int h, int size, out int x, out int y)
    {
        foreach (var shelf in p.Shelves)
        {
            if (shelf.Height >= h && shelf.X + w <= size)
            {
                x = shelf.X; y = shelf.Y;
                shelf.X += w;
                p.UsedWidth = Math.Max(p.UsedWidth, shelf.X);
                return true;
            }
        }
        if (p.Bottom + h <= size)
        {
            var shelf = new Shelf(p.Bottom, h) { X = w };
            p.Shelves.Add(shelf);
            x = 0; y = p.Bottom;
            p.Bottom += h;
            p.UsedWidth = Math.Max(p.UsedWidth, w);
            return true;
        }
        x = y = 0;
        return false;
    }

    /// <summary>Copies a region and repeats its border pixels <paramref name="extrude"/> times around it.</summary>
    static void Blit(ImageData src, RectI from, ImageData dst, int dx, int dy, int extrude)
    {
        for (int row = -extrude; row < from.Height + extrude; row++)
        {
            int sy = from.Y + Math.Clamp(row, 0, from.Height - 1);
            int ty = dy + row;
            if (ty < 0 || ty >= dst.Height) continue;
            // The row's interior in one copy, then its two ends repeated outwards.
            Buffer.BlockCopy(src.Pixels, (sy * src.Width + from.X) * 4, dst.Pixels, (ty * dst.Width + dx) * 4, from.Width * 4);
            for (int e = 1; e <= extrude; e++)
            {
                CopyPixel(src, from.X, sy, dst, dx - e, ty);
                CopyPixel(src, from.X + from.Width - 1, sy, dst, dx + from.Width - 1 + e, ty);
            }
        }
    }

    static void CopyPixel(ImageData src, int sx, int sy, ImageData dst, int tx, int ty)
    {
        if (tx < 0 || tx >= dst.Width) return;
        Buffer.BlockCopy(src.Pixels, (sy * src.Width + sx) * 4, dst.Pixels, (ty * dst.Width + tx) * 4, 4);
    }
}
