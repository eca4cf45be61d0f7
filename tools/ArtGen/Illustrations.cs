namespace ArtGen;

static class Illustrations
{
    public static int WriteAll(string dir, string only) => 0;
}
