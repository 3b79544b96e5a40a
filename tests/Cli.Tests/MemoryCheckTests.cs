/*
 * Gives MemoryCheck.Mappings a handwritten listing in the layout of Linux's smaps and checks how
 * it adds up the Rss figures, in bytes: memory without a file on one side, mapped files on the
 * other.
 */
using VideoJigsaw.Desktop;

namespace Cli.Tests;

public class MemoryCheckTests
{
    [Fact]
    public void The_mappings_split_resident_pages_into_anonymous_ones_and_mapped_files()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vj-smaps-{Guid.NewGuid():N}");
        // Size, Pss and Private_Dirty carry kB figures too, so a sum that took them in would miss
        // the totals below. A mapping with no name or one in brackets counts as anonymous, one
        // with a path as a file, even when deleted.
        File.WriteAllLines(path, new[]
        {
            "55d0c0a00000-55d0c0a21000 rw-p 00000000 00:00 0                          [heap]",
            "Size:                132 kB",
            "Rss:                 100 kB",
            "Pss:                 100 kB",
            "7f0000000000-7f0004000000 rw-p 00000000 00:00 0 ",
            "Rss:                2048 kB",
            "7f1000000000-7f1000200000 r-xp 00000000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM.so.19",
            "Rss:                 512 kB",
            "Private_Dirty:         4 kB",
            "7ffd00000000-7ffd00021000 rw-p 00000000 00:00 0                          [stack]",
            "Rss:                  24 kB",
            "7f2000000000-7f2000001000 rw-s 00000000 00:01 99                         /memfd:wayland-shm (deleted)",
            "Rss:                   4 kB",
            "VmFlags: rd wr mr mw me ac sd",
        });
        try
        {
            var (anon, files) = MemoryCheck.Mappings(path)!.Value;
            Assert.Equal((100 + 2048 + 24) * 1024L, anon);   // the heap, an arena, the stack
            Assert.Equal((512 + 4) * 1024L, files);          // a library, a memfd
        }
        finally { File.Delete(path); }
        Assert.Null(MemoryCheck.Mappings(path)); // gone: no figures, no exception
    }
}
