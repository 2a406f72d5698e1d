/*
 * Reads test files from the Fixtures folder beside the test binaries, where the build has to put
 * them.
 */
namespace Beatstair.Studio.Tests.Decoding;

internal static class Fixtures
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));
}
