"""Turns the cubic (CFF) outlines of an OpenType subset into TrueType quadratic outlines.

raylib rasterises CFF glyphs unreliably at some sizes; TrueType outlines draw cleanly at all of them.
Usage: python3 cff_to_truetype.py IN.otf OUT.ttf
"""
import sys
from fontTools.ttLib import TTFont, newTable
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
src, dst = sys.argv[1], sys.argv[2]
f = TTFont(src)
order = f.getGlyphOrder()
gs = f.getGlyphSet()
glyphs = {}
for name in order:
    pen = TTGlyphPen(gs)
    gs[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
    glyphs[name] = pen.glyph()
f["loca"] = newTable("loca")
glyf = f["glyf"] = newTable("glyf")
glyf.glyphOrder = order
glyf.glyphs = glyphs
del f["CFF "]
if "VORG" in f: del f["VORG"]
maxp = f["maxp"]
maxp.tableVersion = 0x00010000
for k in ("maxZones","maxTwilightPoints","maxStorage","maxFunctionDefs","maxInstructionDefs","maxStackElements","maxSizeOfInstructions","maxComponentElements"):
    setattr(maxp, k, 0)
maxp.maxZones = 1
f["head"].glyphDataFormat = 0
post = f["post"]
post.formatType = 2.0
post.extraNames = []
post.mapping = {}
post.glyphOrder = order
f.sfntVersion = "\000\001\000\000"
f.save(dst)
