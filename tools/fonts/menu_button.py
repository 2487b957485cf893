#!/usr/bin/python3
"""Writes a main-menu button whose word is drawn as outlines of the game's UI font.

The menu buttons carry their word in the picture (an outline in dark ink under a gold fill), so each
language needs its own file. This takes a button of the same family as the template and replaces its
word, centred on the button, at the size the shipped buttons use (shrunk only when a long word would
reach the rivets).

    /usr/bin/python3 tools/fonts/menu_button.py TEMPLATE.svg "Nuova partita" OUT.svg "Italian: new game"

Needs python3-fonttools.
"""
import re
import sys
from pathlib import Path

from fontTools.pens.svgPathPen import SVGPathPen
from fontTools.pens.transformPen import TransformPen
from fontTools.ttLib import TTFont

FONT = Path(__file__).resolve().parents[2] / "content" / "fonts" / "EBGaramond-Regular.ttf"
SCALE = 0.092          # 92 px type, as the shipped buttons
WIDTH = 640            # the button's width
MAX_WORD = 500         # the widest word that stays clear of the rivets
BASELINE = 116


def outline(word):
    font = TTFont(FONT)
    glyphs = font.getGlyphSet()
    cmap = font.getBestCmap()
    advance = sum(glyphs[cmap[ord(c)]].width for c in word)
    scale = min(SCALE, MAX_WORD / advance)
    pen = SVGPathPen(glyphs, ntos=lambda v: f"{round(v, 1):g}")
    x = 0
    for c in word:
        g = glyphs[cmap[ord(c)]]
        g.draw(TransformPen(pen, (scale, 0, 0, -scale, x * scale, 0)))
        x += g.width
    left = round((WIDTH - advance * scale) / 2, 1)
    return left, pen.getCommands()


def main(template, word, target, note):
    svg = Path(template).read_text(encoding="utf-8")
    left, d = outline(word)
    svg = re.sub(r'translate\([^)]*\)', f"translate({left:g} {BASELINE})", svg)
    svg = re.sub(r'(<path transform="translate\([^)]*\)" d=")[^"]*(")', lambda m: m.group(1) + d + m.group(2), svg)
    svg = re.sub(r"<!--.*?-->", f"<!-- Main menu button, {note}. -->", svg, count=1)
    Path(target).write_text(svg, encoding="utf-8")


if __name__ == "__main__":
    if len(sys.argv) != 5:
        sys.exit(__doc__)
    main(*sys.argv[1:])
