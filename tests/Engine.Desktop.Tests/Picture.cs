using StbImageSharp;

namespace Kiln.Desktop.Tests;

/// <summary>A decoded PNG, read by pixel from the top-left corner.</summary>
internal sealed class Picture
{
    private readonly ImageResult image;

    public Picture(string path)
    {
        using FileStream file = File.OpenRead(path);
        image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many pixels of the box from (left, top) up to, not including, (right, bottom) pass <paramref name="test"/>.</summary>
    public int Count(int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (test(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>The largest difference in one colour channel between this picture and <paramref name="other"/>, of the same size.</summary>
    public int LargestDifference(Picture other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int most = 0;
        for (int i = 0; i < image.Data.Length; i++)
        {
            most = Math.Max(most, Math.Abs(image.Data[i] - other.image.Data[i]));
        }
        return most;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }
        return seen.Count;
    }

    public static float Brightness((int R, int G, int B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>How many pixels of the rows from <paramref name="top"/> to <paramref name="bottom"/> (and the columns given) pass the test.</summary>
    public int Count(int top, int bottom, Func<(int R, int G, int B), bool> test, int left = 0, int right = -1)
    {
        int n = 0;
        int r = right < 0 ? Width : right;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < r; x++)
            {
                if (test(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>The first and last rows (from <paramref name="fromRow"/> on) that hold a pixel passing the test, or null when none does.</summary>
    public (int Top, int Bottom)? RowsWith(Func<(int R, int G, int B), bool> test, int fromRow = 0)
    {
        int top = -1;
        int bottom = -1;
        for (int y = fromRow; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (test(At(x, y)))
                {
                    top = top < 0 ? y : top;
                    bottom = y;
                    break;
                }
            }
        }
        return top < 0 ? null : (top, bottom);
    }
}
