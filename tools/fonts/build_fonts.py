#!/usr/bin/env python3
"""Rebuilds assets/fonts from Debian's font packages.

Run it again when the game's texts change (src/Banqi/assets/localization.json or Chinese text in
the game's sources): the brush font keeps only the characters the game uses.

Needs: fonts-droid-fallback, fonts-arphic-ukai, fonts-dejavu-core, python3-fonttools.
    /usr/bin/python3 tools/fonts/build_fonts.py
"""
import json
import pathlib
import re
import shutil

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = pathlib.Path(__file__).resolve().parents[2]
OUT = ROOT / "assets" / "fonts"
DROID = pathlib.Path("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf")
UKAI = pathlib.Path("/usr/share/fonts/truetype/arphic/ukai.ttc")
DEJAVU = pathlib.Path("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")
LICENCES = {
    "LICENSE-DroidSansFallback.txt": [pathlib.Path("/usr/share/doc/fonts-droid-fallback/copyright"),
                                      pathlib.Path("/usr/share/common-licenses/Apache-2.0")],
    "LICENSE-UKai.txt": [pathlib.Path("/usr/share/doc/fonts-arphic-ukai/copyright")],
    "LICENSE-DejaVuSans.txt": [pathlib.Path("/usr/share/doc/fonts-dejavu-core/copyright")],
}
CJK = re.compile(r"[\u2e80-\u9fff\uf900-\ufaff\uff00-\uffef\u3000-\u303f]")


def used_characters():
    chars = set(chr(c) for c in range(32, 127))
    table = json.loads((ROOT / "src/Banqi/assets/localization.json").read_text(encoding="utf-8"))
    for texts in table.values():
        for text in texts.values():
            chars.update(text)
    # Fixed Chinese texts in code: the piece faces and titles of the scenes.
    for source in (ROOT / "src").rglob("*.cs"):
        chars.update(CJK.findall(source.read_text(encoding="utf-8")))
    return sorted(c for c in chars if c.isprintable())


def subset_font(font, chars, target):
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    sub = subset.Subsetter(options)
    sub.populate(unicodes=[ord(c) for c in chars])
    sub.subset(font)
    font.save(target)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    chars = used_characters()
    # The interface font's CJK half stays whole: any text the game adds later is covered.
    shutil.copyfile(DROID, OUT / "DroidSansFallbackFull.ttf")
    latin = [chr(c) for c in range(32, 0x250)] + list("\u2013\u2014\u2018\u2019\u201c\u201d\u2022\u2026\u20ac\u2190\u2192\u00d7")
    subset_font(TTFont(DEJAVU), latin, OUT / "DejaVuSans.ttf")
    # Only .ttf loads in the renderer: take the traditional face out of the collection.
    ukai = TTCollection(UKAI).fonts[2]
    subset_font(ukai, chars, OUT / "UKai-Subset.ttf")
    for name, sources in LICENCES.items():
        (OUT / name).write_text("\n\n".join(s.read_text(encoding="utf-8") for s in sources), encoding="utf-8")
    print(f"{len(chars)} characters in the brush subset; fonts written to {OUT}")


if __name__ == "__main__":
    main()
