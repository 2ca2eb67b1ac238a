namespace Shellstep.Desktop.Showcase;

internal static class ShowcaseUi
{
    public static void Build(Shellstep.Platform.Camera camera) { }
}
