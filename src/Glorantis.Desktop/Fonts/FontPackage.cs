/*
 * Takes chosen font files out of a .NET assembly and writes them to a folder together with a
 * licence text. ExtractTo drives the work: ReadFiles finds the embedded resource through the
 * assembly's metadata, ReadBlob cuts the wanted files out of it, and ReadCopyright looks in the
 * fonts for the notice that LicenceText puts above the licence body. Files already on disk with
 * the same bytes are left alone. The class keeps no state between calls, and malformed data or a
 * missing font ends in an exception.
 */
#nullable enable
// Shared by the host (first-run fallback) and the build-time extractor, which has no implicit usings.
using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Glorantis.Desktop.Fonts
{
    /// <summary>
    /// Reads font files out of a font package's assembly as plain data: the assembly's embedded resource blob
    /// holds an index of (path, offset, size) followed by the files. The assembly is never loaded.
    /// </summary>
    public static class FontPackage
    {
        public const string ResourceName = "!AvaloniaResources";

        /// <summary>The files in the blob, by file name (folders dropped).</summary>
        public static Dictionary<string, byte[]> ReadFiles(string assemblyPath, Func<string, bool> want)
        {
            // Names ignore case, matching the set that ExtractTo builds. If two folders hold the
            // same file name, the later entry replaces the earlier.
            var files = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
            using var stream = File.OpenRead(assemblyPath);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            // A native executable has no CLR header, and without one there is no resources
            // directory to read from.
            var corHeader = pe.PEHeaders.CorHeader ?? throw new InvalidDataException("Not a managed assembly: " + assemblyPath);
            foreach (var handle in md.ManifestResources)
            {
                var res = md.GetManifestResource(handle);
                // A nil Implementation means the resource's bytes are embedded in this very
                // assembly; otherwise they live in another file or assembly and the offset could
                // not be used here.
                if (!res.Implementation.IsNil || md.GetString(res.Name) != ResourceName) continue;
                // The resource's offset counts from the start of the resources directory, not from
                // the start of the file. At that place stands a four-byte length, followed by the
                // content itself.
                var section = pe.GetSectionData(corHeader.ResourcesDirectory.RelativeVirtualAddress);
                var reader = section.GetReader((int)res.Offset, section.Length - (int)res.Offset);
                int length = reader.ReadInt32();
                var blob = reader.ReadBytes(length);
                ReadBlob(blob, want, files);
            }
            return files;
        }

        /// <summary>
        /// Reads the index in order and copies the entries whose bare file name passes the filter.
        /// The blob is a four-byte index size, the index (version, count, entries), then the file
        /// data.
        /// </summary>
        internal static void ReadBlob(byte[] blob, Func<string, bool> want, Dictionary<string, byte[]> into)
        {
            using var br = new BinaryReader(new MemoryStream(blob), Encoding.UTF8);
            int indexSize = br.ReadInt32();
            // The size field does not count its own four bytes. With an index size of 100 the data
            // starts at 104, and an entry with offset 20 starts at byte 124.
            int dataStart = 4 + indexSize;
            int version = br.ReadInt32();
            if (version != 2) throw new InvalidDataException("Unknown resource index version " + version);
            int count = br.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string path = br.ReadString();
                int offset = br.ReadInt32();
                int size = br.ReadInt32();
                // Without a slash LastIndexOf gives -1, so the substring starts at 0 and the whole
                // path is the name. For /Assets/Inter-Bold.ttf it is Inter-Bold.ttf.
                string name = path.Substring(path.LastIndexOf('/') + 1);
                // All three fields of the entry are read before this skip, because the reader must
                // stand at the next entry. The range check below therefore covers wanted files
                // only.
                if (!want(name)) continue;
                // Computed as long so that a large offset or size cannot overflow and slip past
                // the range check.
                long start = (long)dataStart + offset;
                if (offset < 0 || size < 0 || start + size > blob.Length) throw new InvalidDataException("Resource out of range: " + path);
                var bytes = new byte[size];
                Array.Copy(blob, start, bytes, 0, size);
                into[name] = bytes;
            }
        }

        /// <summary>The copyright entry (name id 0) of a TrueType/OpenType font's name table, or null.</summary>
        public static string? ReadCopyright(byte[] font)
        {
            // A font starts with a 12-byte header, whose table count is at byte 4, followed by one
            // 16-byte record per table. Anything shorter has no tables to search.
            if (font.Length < 12) return null;
            int numTables = U16(font, 4);
            for (int t = 0; t < numTables; t++)
            {
                int rec = 12 + t * 16;
                if (rec + 16 > font.Length) return null;
                // Each record begins with a four-letter tag and holds the table's offset at byte
                // 8, counted from the start of the font.
                if (font[rec] != 'n' || font[rec + 1] != 'a' || font[rec + 2] != 'm' || font[rec + 3] != 'e') continue;
                int table = (int)U32(font, rec + 8);
                int count = U16(font, table + 2);
                // Strings are stored apart from the 12-byte name records, which start 6 bytes into
                // the table. With the table at 1000 and two records, these lie at 1006 and 1018,
                // and a storage offset of 30 puts the strings at 1030.
                int strings = table + U16(font, table + 4);
                string? fallback = null;
                for (int i = 0; i < count; i++)
                {
                    int r = table + 6 + i * 12;
                    int platform = U16(font, r), encoding = U16(font, r + 2), nameId = U16(font, r + 6);
                    int len = U16(font, r + 8), off = U16(font, r + 10);
                    if (nameId != 0 || strings + off + len > font.Length) continue;
                    // Platforms 3 (Windows) and 0 (Unicode) store big-endian UTF-16, and the first
                    // such record is returned at once.
                    if (platform == 3 || platform == 0)
                        return Encoding.BigEndianUnicode.GetString(font, strings + off, len).Trim();
                    // Macintosh Roman text has one byte per character. It is only remembered,
                    // since a Unicode record may still follow.
                    if (platform == 1 && encoding == 0)
                        {
                        var chars = new char[len];
                        for (int k = 0; k < len; k++) chars[k] = (char)font[strings + off + k];
                        fallback = new string(chars).Trim();
                    }
                }
                return fallback;
            }
            return null;
        }

        /// <summary>The SIL Open Font License 1.1 notice for the font, naming its holders as the font states them.</summary>
        public static string LicenceText(string? copyright)
        {
            var holder = string.IsNullOrWhiteSpace(copyright) ? "Copyright (c) The Inter Project Authors." : copyright!;
            return holder + "\n\n" + OflBody;
        }

        private static bool SameBytes(byte[] a, byte[] b)
        {
            if (a.Length != b.Length) return false;
            for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
            return true;
        }

        /// <summary>
        /// Font numbers are big-endian: bytes 01 02 read as 258. A read past the end gives 0 rather
        /// than an exception, so a cut-off table shows up as a zero count or offset.
        /// </summary>
        private static int U16(byte[] b, int i) => i + 2 <= b.Length ? (b[i] << 8) | b[i + 1] : 0;
        private static uint U32(byte[] b, int i) => i + 4 <= b.Length ? (uint)((b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3]) : 0;

        /// <summary>
        /// A verbatim string: doubled quotes come out as single ones, and the line breaks are part
        /// of the text. Any edit changes the bytes of the licence file, which WriteIfChanged then
        /// writes anew.
        /// </summary>
        private const string OflBody =
@"This Font Software is licensed under the SIL Open Font License, Version 1.1.
This license is copied below, and is also available with a FAQ at:
https://openfontlicense.org


-----------------------------------------------------------
SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007
-----------------------------------------------------------

PREAMBLE
The goals of the Open Font License (OFL) are to stimulate worldwide
development of collaborative font projects, to support the font creation
efforts of academic and linguistic communities, and to provide a free and
open framework in which fonts may be shared and improved in partnership
with others.

The OFL allows the licensed fonts to be used, studied, modified and
redistributed freely as long as they are not sold by themselves. The
fonts, including any derivative works, can be bundled, embedded,
redistributed and/or sold with any software provided that any reserved
names are not used by derivative works. The fonts and derivatives,
however, cannot be released under any other type of license. The
requirement for fonts to remain under this license does not apply
to any document created using the fonts or their derivatives.

DEFINITIONS
""Font Software"" refers to the set of files released by the Copyright
Holder(s) under this license and clearly marked as such. This may
include source files, build scripts and documentation.

""Reserved Font Name"" refers to any names specified as such after the
copyright statement(s).

""Original Version"" refers to the collection of Font Software components as
distributed by the Copyright Holder(s).

""Modified Version"" refers to any derivative made by adding to, deleting,
or substituting -- in part or in whole -- any of the components of the
Original Version, by changing formats or by porting the Font Software to a
new environment.

""Author"" refers to any designer, engineer, programmer, technical
writer or other person who contributed to the Font Software.

PERMISSION & CONDITIONS
Permission is hereby granted, free of charge, to any person obtaining
a copy of the Font Software, to use, study, copy, merge, embed, modify,
redistribute, and sell modified and unmodified copies of the Font
Software, subject to the following conditions:

1) Neither the Font Software nor any of its individual components,
in Original or Modified Versions, may be sold by itself.

2) Original or Modified Versions of the Font Software may be bundled,
redistributed and/or sold with any software, provided that each copy
contains the above copyright notice and this license. These can be
included either as stand-alone text files, human-readable headers or
in the appropriate machine-readable metadata fields within text or
binary files as long as those fields can be easily viewed by the user.

3) No Modified Version of the Font Software may use the Reserved Font
Name(s) unless explicit written permission is granted by the corresponding
Copyright Holder. This restriction only applies to the primary font name as
presented to the users.

4) The name(s) of the Copyright Holder(s) and the Author(s) of the Font
Software shall not be used to promote, endorse or advertise any
Modified Version, except to acknowledge the contribution(s) of the
Copyright Holder(s) and the Author(s) or with their explicit written
permission.

5) The Font Software, modified or unmodified, in part or in whole,
must be distributed entirely under this license, and must not be
distributed under any other license. The requirement for fonts to
remain under this license does not apply to any document created
using the Font Software.

TERMINATION
This license becomes null and void if any of the above conditions are
not met.

DISCLAIMER
THE FONT SOFTWARE IS PROVIDED ""AS IS"", WITHOUT WARRANTY OF ANY KIND,
EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO ANY WARRANTIES OF
MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT
OF COPYRIGHT, PATENT, TRADEMARK, OR OTHER RIGHT. IN NO EVENT SHALL THE
COPYRIGHT HOLDER BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY,
INCLUDING ANY GENERAL, SPECIAL, INDIRECT, INCIDENTAL, OR CONSEQUENTIAL
DAMAGES, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING
FROM, OUT OF THE USE OR INABILITY TO USE THE FONT SOFTWARE OR FROM
OTHER DEALINGS IN THE FONT SOFTWARE.
";

        /// <summary>Writes the wanted fonts and the licence into a folder; returns the files written.</summary>
        public static List<string> ExtractTo(string assemblyPath, string folder, IReadOnlyCollection<string> fontNames)
        {
            var set = new HashSet<string>(fontNames, StringComparer.OrdinalIgnoreCase);
            // The package is read in full before the folder is created, so an unreadable package
            // leaves nothing behind on disk.
            var files = ReadFiles(assemblyPath, set.Contains);
            var written = new List<string>();
            Directory.CreateDirectory(folder);
            string? copyright = null;
            foreach (var name in fontNames)
            {
                // A font absent from the package is an error, not a skip. Fonts earlier in the
                // list have been written by then.
                if (!files.TryGetValue(name, out var bytes)) throw new InvalidDataException(name + " is not in " + assemblyPath);
                // Only the first notice found is kept; later fonts are searched only while there
                // is none.
                copyright ??= ReadCopyright(bytes);
                var target = Path.Combine(folder, name);
                WriteIfChanged(target, bytes);
                written.Add(target);
            }
            var licence = Path.Combine(folder, LicenceFileName);
            WriteIfChanged(licence, Encoding.UTF8.GetBytes(LicenceText(copyright)));
            written.Add(licence);
            return written;
        }

        public const string LicenceFileName = "Inter-OFL.txt";

        /// <summary>
        /// Leaves an identical file untouched, so its modification time stays the same on repeated
        /// runs. Lengths are compared first, which spares reading a file that must differ anyway.
        /// </summary>
        private static void WriteIfChanged(string path, byte[] bytes)
        {
            if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && SameBytes(File.ReadAllBytes(path), bytes)) return;
            File.WriteAllBytes(path, bytes);
        }
    }

}
