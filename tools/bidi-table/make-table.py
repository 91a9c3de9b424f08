#!/usr/bin/env python3
"""Writes platform/text/BidiClassTable.cs: the bidirectional type of every code point, as ranges, from the Unicode
Character Database that Python's unicodedata module carries. Run it again with a newer Python to follow a newer
Unicode version:  python3 tools/bidi-table/make-table.py

Explicit embeddings, overrides and isolates are written as boundary neutrals (the line order leaves them out), and
unassigned code points take the type of the range before them, so the table stays short."""
import os
import unicodedata

CLASSES = ["L", "R", "AL", "EN", "ES", "ET", "AN", "CS", "NSM", "BN", "B", "S", "WS", "ON"]
EXPLICIT = {"LRE", "RLE", "PDF", "LRO", "RLO", "LRI", "RLI", "FSI", "PDI"}

ranges = []
for cp in range(0x110000):
    if 0xD800 <= cp <= 0xDFFF:
        continue
    ch = chr(cp)
    if unicodedata.category(ch) == "Cn":
        continue
    kind = unicodedata.bidirectional(ch)
    kind = "BN" if kind in EXPLICIT else kind
    if not ranges or ranges[-1][1] != kind:
        ranges.append((cp, kind))

entries = [f"0x{start:06X}{CLASSES.index(kind):02X}" for start, kind in ranges]
lines = [", ".join(entries[i:i + 8]) + "," for i in range(0, len(entries), 8)]
body = "\n".join("        " + line for line in lines)
source = f"""// Written by tools/bidi-table/make-table.py from the Unicode Character Database {unicodedata.unidata_version}; do not edit.
namespace ShadowMatch.Platform.Text;

/// <summary>
/// The bidirectional type of every code point as ranges: each entry is the first code point of a range (the high 24
/// bits) and its <see cref="BidiClass"/> (the low 8), in order; a range runs to the next entry's start.
/// </summary>
internal static class BidiClassTable
{{
    /// <summary>The Unicode version the table was made from.</summary>
    public const string UnicodeVersion = "{unicodedata.unidata_version}";

    public static readonly uint[] Ranges =
    [
{body}
    ];
}}
"""
root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
with open(os.path.join(root, "platform", "text", "BidiClassTable.cs"), "w", encoding="utf-8", newline="\n") as out:
    out.write(source)
print(f"{len(ranges)} ranges")
