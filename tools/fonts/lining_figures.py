#!/usr/bin/python3
"""Makes the game's UI font: EB Garamond 12 Regular with lining figures as its plain digits.

The face draws old-style figures by default, so "1st" reads "ist" and "1re" reads "ire"; the window's
text drawing maps characters straight to glyphs, without OpenType features, so the lining digits the
font already holds ("one.lnum" ...) are given the code points 0-9 instead. Nothing else changes.

    /usr/bin/python3 tools/fonts/lining_figures.py SOURCE.ttf content/fonts/EBGaramond-Regular.ttf

SOURCE is the Debian package fonts-ebgaramond-extra's EBGaramond12-Regular.ttf; needs python3-fonttools.
"""
import sys
from fontTools.ttLib import TTFont

DIGITS = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"]
SUFFIX = " LF"


def main(source, target):
    font = TTFont(source)
    glyphs = set(font.getGlyphOrder())
    missing = [d + ".lnum" for d in DIGITS if d + ".lnum" not in glyphs]
    if missing:
        sys.exit(f"{source} has no lining figures: {', '.join(missing)}")
    for table in font["cmap"].tables:
        if not table.isUnicode():
            continue
        for i, name in enumerate(DIGITS):
            if 0x30 + i in table.cmap:
                table.cmap[0x30 + i] = name + ".lnum"
    # a modified font carries its own name (the licence's rule for derived fonts)
    for record in font["name"].names:
        if record.nameID in (1, 3, 4, 16):
            record.string = record.toUnicode() + SUFFIX
        elif record.nameID == 6:
            record.string = record.toUnicode().replace("-", "LF-", 1)
    font.save(target)


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])
