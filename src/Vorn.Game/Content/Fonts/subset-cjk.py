#!/usr/bin/python3
"""Cuts the shipped CJK faces from Noto Sans CJK SC (Debian: fonts-noto-cjk, python3-fonttools).

Keeps every character of the game's tables and desktop texts (so bot names and every label draw
without a system font), the 2,350 common Hangul of KS X 1001, the level-1 Han of GB 2312 and Big5,
CJK punctuation and full-width forms. Run it again after adding texts with new characters:
    /usr/bin/python3 src/Vorn.Game/Content/Fonts/subset-cjk.py
"""
import glob
import json
import os
import subprocess

HERE = os.path.dirname(os.path.abspath(__file__))
SRC = os.path.normpath(os.path.join(HERE, "..", "..", ".."))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-{}.ttc"
SIMPLIFIED_CHINESE_FACE = "2"


def texts(node, found):
    if isinstance(node, str):
        found.update(node)
    elif isinstance(node, list):
        for item in node:
            texts(item, found)
    elif isinstance(node, dict):
        for key, value in node.items():
            texts(key, found)
            texts(value, found)


def decoded(codec, high, low):
    found = set()
    for hi in high:
        for lo in low:
            try:
                found.update(bytes([hi, lo]).decode(codec))
            except UnicodeDecodeError:
                pass
    return found


chars = set()
for path in glob.glob(os.path.join(SRC, "Vorn.Data", "Tables", "*.json")) + [os.path.join(SRC, "Vorn.Game", "Presentation", "Localisation", "DesktopTexts.json")]:
    with open(path, encoding="utf-8") as f:
        texts(json.load(f), chars)
chars |= decoded("euc_kr", range(0xB0, 0xC9), range(0xA1, 0xFF))
chars |= decoded("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF))
chars |= decoded("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
chars |= {chr(c) for c in range(0x3000, 0x3040)} | {chr(c) for c in range(0xFF01, 0xFF5F)}
wanted = "".join(sorted(c for c in chars if ord(c) >= 0x1100))
list_file = os.path.join(HERE, "cjk-characters.tmp")
with open(list_file, "w", encoding="utf-8") as f:
    f.write(wanted)
try:
    for weight in ("Regular", "Bold"):
        subprocess.run(["/usr/bin/python3", "-m", "fontTools.subset", SOURCE.format(weight), "--font-number=" + SIMPLIFIED_CHINESE_FACE,
                        "--text-file=" + list_file, "--layout-features=", "--no-hinting", "--name-IDs=*",
                        "--output-file=" + os.path.join(HERE, "NotoSansCJKsc-Subset-{}.otf".format(weight))], check=True)
finally:
    os.remove(list_file)
print(len(wanted), "characters")
