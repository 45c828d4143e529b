#!/usr/bin/env python3
"""Writes the conversation masters of talks.py into content/Assets/Model/Helps/.

    python3 tools/talks/make_talks.py

Help talks go to Helps/<folder>/<Flag>.asset (the talk reference of their flag), story talks to
Helps/Story/<Flag>.asset (a story talk is named like its story flag). Portraits come in on the
speaker's side, change when another speaker takes that side, and leave at the end.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from talks import HELP, STORY  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "content", "Assets", "Model", "Helps"))
LANGS = ["Japanese", "English", "French", "ChineseSimplified"]
SPEAKERS = {  # code: (side, name id, portrait)
    "G": ("Right", "Guide", "Pictures/Portraits/Guide.png"),
    "E": ("Right", "Elder", "Pictures/Portraits/Elder.png"),
    "M": ("Right", "Enemy", "Pictures/Portraits/Enemy.png"),
    "H": ("Left", "Hero", "Pictures/Portraits/Hero.png"),
    "N": ("None", "", ""),
}


def portrait(kind, sprite):
    return {"kind": kind, "showCharacterPosition": "None", "characterSprite": sprite, "nameId": ""}


def flows(lines):
    out = []
    shown = {"Left": None, "Right": None}
    for speaker, *texts in lines:
        side, name, sprite = SPEAKERS[speaker]
        if side != "None" and shown[side] != sprite:
            if shown[side] is None:
                out.append(portrait("ShowLeftCharacer" if side == "Left" else "ShowRightCharacter", sprite))
            else:
                out.append(portrait("ChangeLeftCharacter" if side == "Left" else "ChangeRightCharacter", sprite))
            shown[side] = sprite
        out.append({
            "kind": "Talk", "showCharacterPosition": side, "characterSprite": "", "nameId": name,
            "LCTalk": [{"language": l, "message": t} for l, t in zip(LANGS, texts)],
        })
    if shown["Left"]:
        out.append({"kind": "RemoveLeftCharacter", "showCharacterPosition": "None", "characterSprite": "", "nameId": ""})
    if shown["Right"]:
        out.append({"kind": "RemoveRightCharacter", "showCharacterPosition": "None", "characterSprite": "", "nameId": ""})
    return out


def write(path, title, lines):
    asset = {"class": "TalksMaster", "LCName": [{"language": l, "title": t} for l, t in zip(LANGS, title)], "flows": flows(lines)}
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(asset, f, ensure_ascii=False, indent=2)
        f.write("\n")


for ref, (title, lines) in HELP.items():
    write(os.path.join(ROOT, ref + ".asset"), title, lines)
for flag, (title, lines) in STORY.items():
    write(os.path.join(ROOT, "Story", flag + ".asset"), title, lines)
print(len(HELP), "help talks,", len(STORY), "story talks")
