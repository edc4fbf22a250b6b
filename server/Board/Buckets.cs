namespace Dumbwaiter.Server.Board;

/// <summary>
/// The board's buckets of best income: four to a doubling, so about 600 cover every income the
/// game allows and a bucket holds few players of a big board.
/// </summary>
public static class Buckets
{
    public static int Of(double income) => income <= 0 ? 0 : (int)Math.Floor(Math.Log2(income + 1) * 4);

    /// <summary>An income above every income of <paramref name="bucket"/>; the bucket column keeps the count exact.</summary>
    public static double Ceiling(int bucket) => Math.Pow(2, (bucket + 1) / 4.0) * (1 + 1e-9);
}
