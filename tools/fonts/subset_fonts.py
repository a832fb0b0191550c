#!/usr/bin/env python3
"""Re-make the Arabic, Japanese and Korean fallback fonts from the translation table.

The source fonts are big (the CJK collection is over 100 MB); the game needs only the glyphs
its texts use plus the common kana, hangul and punctuation a player name may hold. This keeps
those glyphs, converts CFF outlines to TrueType (quadratic) outlines so any TTF loader reads
them, and writes the files with their licence next to them.

Usage: subset_fonts.py [--src-arabic FILE] [--src-cjk FILE]   (run from the repository root)
Needs fontTools (pyftsubset).
"""
import argparse
import json
import os
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

ROOT = os.getcwd()
TABLE = os.path.join(ROOT, "src/Torqueline.Content/Resources/LocalizationData.json")
OUT = os.path.join(ROOT, "src/Torqueline.Content/Resources/Fonts")
HERE = os.path.dirname(os.path.abspath(__file__))

ASCII = set(range(0x20, 0x7F))
CJK_PUNCT = set(range(0x3000, 0x3040)) | set(range(0xFF01, 0xFF5F)) | {0x30FB, 0x30FC, 0x2026, 0x2025, 0x00B7}
KANA = set(range(0x3041, 0x3097)) | set(range(0x30A1, 0x30FB))
JAMO = set(range(0x3131, 0x318F))


def table_codepoints():
    with open(TABLE, encoding="utf-8") as f:
        data = json.load(f)
    points = set()
    for row in data["locaDatas"]:
        for text in row.values():
            points.update(ord(c) for c in text)
    return points


def common_hangul():
    """The 2,350 syllables of KS X 1001 (what the EUC-KR codec can encode)."""
    out = set()
    for cp in range(0xAC00, 0xD7A4):
        try:
            # The codec spells other syllables as 8-byte jamo sequences; KS X 1001 ones take 2.
            if len(chr(cp).encode("euc_kr")) == 2:
                out.add(cp)
        except UnicodeEncodeError:
            pass
    return out


def common_kanji():
    """The 2,965 kanji of JIS X 0208 level 1 (rows 16-47), enough for most names."""
    out = set()
    for hi in range(0xB0, 0xD0):
        for lo in range(0xA1, 0xFF):
            try:
                out.add(ord(bytes([hi, lo]).decode("euc_jp")))
            except UnicodeDecodeError:
                pass
    return out


def to_truetype(font):
    """Replaces CFF outlines by quadratic glyf outlines."""
    if "CFF " not in font:
        return
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = font.getGlyphOrder()
    glyf.glyphs = {}
    for name in glyf.glyphOrder:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for attr in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                 "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, attr, 0)
    maxp.maxZones = 1
    font["head"].indexToLocFormat = 0
    font["head"].glyphDataFormat = 0
    font["post"].formatType = 3.0
    font.sfntVersion = "\x00\x01\x00\x00"
    font.recalcBBoxes = True


def make(source, number, unicodes, out_name, licence):
    if source.endswith(".ttc"):
        font = TTCollection(source).fonts[number]
    else:
        font = TTFont(source)
    available = set(font.getBestCmap())
    wanted = sorted(unicodes & available)
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    sub = subset.Subsetter(options)
    sub.populate(unicodes=wanted)
    sub.subset(font)
    to_truetype(font)
    path = os.path.join(OUT, out_name)
    # Keep the source's timestamps so re-running on the same table gives the same bytes.
    font.recalcTimestamp = False
    font.save(path)
    with open(os.path.join(HERE, "OFL-1.1.txt"), encoding="utf-8") as f:
        ofl = f.read()
    with open(os.path.splitext(path)[0] + "-OFL.txt", "w", encoding="utf-8") as f:
        f.write(licence + "\n\n" + ofl)
    print(f"{out_name}: {len(wanted)} characters, {os.path.getsize(path) // 1024} KiB")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--src-arabic", default="/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf")
    ap.add_argument("--src-cjk", default="/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
    args = ap.parse_args()
    if not os.path.exists(TABLE):
        sys.exit("run from the repository root")

    # The Latin/Cyrillic main font covers the rest; CJK fallbacks keep only East Asian characters.
    used = {cp for cp in table_codepoints() if cp >= 0x1100}
    arabic = set(range(0x0600, 0x0700)) | set(range(0xFB50, 0xFE00)) | set(range(0xFE70, 0xFEFF))
    make(args.src_arabic, 0, arabic | ASCII, "20-NotoSansArabic-Regular.ttf",
         "Noto Sans Arabic, subset. Copyright 2015-2020 Google LLC. All Rights Reserved.")
    # JP first in the collection, KR second.
    make(args.src_cjk, 0, used | KANA | common_kanji() | CJK_PUNCT | ASCII, "30-NotoSansCJKjp-Regular.ttf",
         "Noto Sans CJK JP, subset and converted to TrueType outlines. Copyright 2014-2021 Adobe (http://www.adobe.com/).")
    make(args.src_cjk, 1, used | common_hangul() | JAMO | CJK_PUNCT | ASCII, "40-NotoSansCJKkr-Regular.ttf",
         "Noto Sans CJK KR, subset and converted to TrueType outlines. Copyright 2014-2021 Adobe (http://www.adobe.com/).")


if __name__ == "__main__":
    main()
