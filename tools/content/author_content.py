#!/usr/bin/env python3
"""Authoring pass over the masters in content/Assets/Model: cave rewards, stories, messages and
battle pictures, the side caves, monster traits, allowed kinds and the job rewards.

    python3 tools/content/author_content.py

It is idempotent: running it again rewrites the same files. Texts live in cave_texts.py.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from cave_texts import MESSAGES, NEW_CAVES_TEXT, FEATURES_TEXT  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "content"))
M = os.path.join(ROOT, "Assets", "Model")
LANGS = ["Japanese", "English", "French", "ChineseSimplified"]


def load(rel):
    with open(os.path.join(M, rel), encoding="utf-8") as f:
        return json.load(f)


def save(rel, data):
    path = os.path.join(M, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")


def key(rel):
    return "Assets/Model/" + rel


def titles(t):
    return [{"language": l, "title": x} for l, x in zip(LANGS, t)]


def messages(t):
    return [{"language": l, "message": x} for l, x in zip(LANGS, t)]


def mon(name):
    for folder in sorted(os.listdir(os.path.join(M, "Monster")), key=int):
        if os.path.exists(os.path.join(M, "Monster", folder, name + ".asset")):
            return "Monster/%s/%s.asset" % (folder, name)
    raise KeyError(name)


def mat(name):
    for folder in sorted(os.listdir(os.path.join(M, "Material")), key=int):
        if os.path.exists(os.path.join(M, "Material", folder, name + ".asset")):
            return key("Material/%s/%s.asset" % (folder, name))
    raise KeyError(name)


def recipe(name):
    if name is None:
        return None
    for folder in sorted(os.listdir(os.path.join(M, "CardRecipe")), key=int):
        if os.path.exists(os.path.join(M, "CardRecipe", folder, name + ".asset")):
            return key("CardRecipe/%s/%s.asset" % (folder, name))
    raise KeyError(name)


def job(name):
    if name is None:
        return None
    for level in ("1", "2", "3"):
        if os.path.exists(os.path.join(M, "Job", level, name + ".asset")):
            return key("Job/%s/%s.asset" % (level, name))
    raise KeyError(name)


# ---- Monster traits: built-in feature skills ----
# name: (level, icon, colour, ability fields)
FEATURES = {
    "Undead": (1, "skull-crossed-bones", "#c8c8d8", {"subKind": "Undead", "weakAttribute": ["Holy", "Fire"], "strongAttribute": ["Dark"]}),
    "Wings": (1, "bat-wing", "#b0a0d0", {"subKind": "Fly", "weakAttribute": ["Wind"]}),
    "Quick": (1, "sprint", "#f0e070", {"subKind": "FirstAction"}),
    "Blast": (1, "fire-ray", "#f08040", {"subKind": "SelfDestructHP", "strongAttribute": ["Earth"], "weakAttribute": ["Thunder"]}),
    "Giant": (1, "muscle-up", "#e0a070", {"subKind": "SuperhumanStrength"}),
    "Hunter": (1, "target-arrows", "#e06060", {}),
    "FireBody": (1, "flame", "#f06030", {"weakAttribute": ["Ice"], "strongAttribute": ["Fire"]}),
    "Ooze": (1, "dripping-goo", "#80d080", {"weakAttribute": ["Fire"], "strongAttribute": ["Ice"]}),
    "FrostFur": (1, "frozen-orb", "#a0d8ff", {"weakAttribute": ["Fire"], "invalidAttributes": ["Ice"]}),
}
TRAITS = {
    "Slime": ["Ooze"], "Bat": ["Wings"], "Wolf": ["Quick"], "Spider": ["Hunter"], "Skeleton": ["Undead"],
    "Harpy": ["Wings"], "Imp": ["Wings"], "Lizardman": ["Hunter"], "Ghost": ["Undead"], "Ogre": ["Giant"],
    "Golem": ["Blast"], "Mummy": ["Undead"], "Werewolf": ["Quick", "FrostFur"], "Minotaur": ["Giant"],
    "Gargoyle": ["Wings"], "Vampire": ["Undead", "Wings"], "Hydra": ["FireBody"], "Wyvern": ["Wings", "FireBody"],
    "Dragon": ["FireBody"],
}
# Kinds of gear a monster may wear when it fights for the player.
MONSTER_KINDS = {
    "Goblin": (["Dagger", "Sword"], ["Clothes"], ["Helmet"]),
    "Skeleton": (["Sword", "Spear"], ["HalfArmor"], ["Shield"]),
    "Orc": (["Axe", "Sword"], ["HalfArmor", "Armor"], ["Helmet", "Shield"]),
    "Lizardman": (["Spear", "Halberd"], ["HalfArmor"], ["Shield"]),
    "Imp": (["Cane"], ["Clothes"], ["Hat", "Ring"]),
    "Ogre": (["Axe", "LargeSword"], ["Armor"], ["Helmet", "Shield"]),
    "Minotaur": (["Halberd", "Axe", "LargeSword"], ["Armor"], ["Helmet", "Shield"]),
    "Vampire": (["Dagger", "Sword"], ["Clothes"], ["Ring", "Amulet"]),
    "Werewolf": (["Hand"], [], ["Gloves"]),
    "Golem": (["Axe", "LargeSword"], ["Armor"], ["Shield", "Gloves"]),
    "Ghost": (["Cane", "Staff"], ["Clothes"], ["Ring", "Amulet"]),
    "Mummy": (["Sword", "Axe"], ["Clothes"], ["Amulet"]),
    "Harpy": (["Bow"], ["Clothes"], ["Boots"]),
    "Gargoyle": (["Spear", "Halberd"], ["Armor"], ["Helmet"]),
    "Spider": ([], [], ["Ring"]),
    "Wolf": ([], [], ["Boots"]),
    "Boar": ([], [], ["Helmet"]),
    "Hydra": ([], [], ["Ring", "Amulet"]),
    "Wyvern": ([], [], ["Ring", "Amulet"]),
}
HERO_KINDS = {
    "Hero": (["Sword", "Dagger", "Spear"], ["Clothes", "HalfArmor"], ["Boots", "Helmet", "Shield"]),
    # The archer carries a sling too, for when the front row has fallen and a bow no longer shoots.
    "Hero2": (["Bow", "Dagger", "Projectile"], ["Clothes"], ["Boots", "Gloves"]),
    "Hero3": (["Axe", "Sword"], ["HalfArmor", "Armor"], ["Helmet", "Shield"]),
    "Hero4": (["Cane", "Staff"], ["Clothes"], ["Hat", "Ring", "Amulet"]),
    "Hero5": (["Dagger", "Ninja"], ["Clothes"], ["Boots", "Gloves"]),
}

pictures = []


def write_features():
    for name, (level, icon, colour, ab) in FEATURES.items():
        ability = {"invalidAttributes": [], "strongAttribute": [], "weakAttribute": []}
        ability.update(ab)
        skill_ability = {"rare": "Features", "isMagic": False, "LCDetail": messages(FEATURES_TEXT[name][1])}
        if name == "Hunter":
            skill_ability["specialAttribute"] = "LittleHPTarget"
        save("Skill/%d/Features/%s.asset" % (level, name), {
            "class": "SkillMaster", "LCName": titles(FEATURES_TEXT[name][0]), "sprite": "Pictures/Skills/%s.png" % name,
            "level": level, "maxLevel": 1, "skillAbility": skill_ability, "ability": ability,
        })
        pictures.append({"icon": icon, "out": "Pictures/Skills/%s.png" % name, "size": 128, "color": colour})


def write_monsters():
    for folder in os.listdir(os.path.join(M, "Monster")):
        for f in os.listdir(os.path.join(M, "Monster", folder)):
            name = f[:-6]
            rel = "Monster/%s/%s" % (folder, f)
            d = load(rel)
            keep = [s for s in d.get("fixedSkillMasters", []) if "/Features/" not in s or s.split("/")[-1][:-6] not in FEATURES]
            d["fixedSkillMasters"] = keep + [key("Skill/%d/Features/%s.asset" % (FEATURES[t][0], t)) for t in TRAITS.get(name, [])]
            w, a, c = MONSTER_KINDS.get(name, ([], [], []))
            d["ability"]["weaponKinds"], d["ability"]["armorKinds"], d["ability"]["accessoryKinds"] = w, a, c
            save(rel, d)


# A hero leads, and its fall ends the run; its levels come slowly (a defeated monster gives its
# master's level against 10 x level^2), so each level is worth more than a monster's. Each hero
# keeps its own shape (growth per level, by stat) on the first level's block.
HERO_GROWTH = {
    "Hero": {"HP": 32, "MP": 3, "Attack": 7, "Defense": 5, "Agility": 3, "Dexterity": 2, "Intelligence": 1, "MagicPower": 2, "MentalPower": 3},
    "Hero2": {"HP": 26, "MP": 3, "Attack": 7, "Defense": 4, "Agility": 4, "Dexterity": 3, "Intelligence": 1, "MagicPower": 1, "MentalPower": 2},
    "Hero3": {"HP": 34, "MP": 2, "Attack": 8, "Defense": 6, "Agility": 2, "Dexterity": 1, "Intelligence": 1, "MagicPower": 1, "MentalPower": 2},
    "Hero4": {"HP": 24, "MP": 5, "Attack": 3, "Defense": 4, "Agility": 3, "Dexterity": 2, "Intelligence": 3, "MagicPower": 7, "MentalPower": 4},
    "Hero5": {"HP": 26, "MP": 3, "Attack": 7, "Defense": 4, "Agility": 5, "Dexterity": 3, "Intelligence": 1, "MagicPower": 1, "MentalPower": 2},
}
# Heroes come slowly: the village's prayer of a few days recruits the next one.
HERO_PRAYER = {"Hero2": 300, "Hero3": 500, "Hero4": 700, "Hero5": 900}


def write_heroes():
    for name, (w, a, c) in HERO_KINDS.items():
        rel = "Character/%s.asset" % name
        d = load(rel)
        for stat, growth in HERO_GROWTH[name].items():
            d["ability"]["Growth" + stat] = growth
        d["ability"]["weaponKinds"], d["ability"]["armorKinds"], d["ability"]["accessoryKinds"] = w, a, c
        if name in HERO_PRAYER:
            d["needPrayer"] = HERO_PRAYER[name]
        save(rel, d)


# ---- Caves ----
# cave: (1-star recipe, 3-star recipe, 1-star job, 3-star job, join story, before-clear story, reward story)
REWARDS = {
    "Cave1": ("Knife", "Antidote", None, None, "Story/FirstCaveSearch", None, "Story/BuildingSearch"),
    "Cave2": ("LeatherBoots", "Torch", "Archer", None, "Story/CreateMonster", "Cave/Cave2Boss", None),
    "Cave3": ("ShortBow", "RoundShield", "Fighter", None, None, None, None),
    "Cave4": ("LeatherArmor", "CottonRobe", "Thief", None, None, None, None),
    "Cave5": ("IronHelm", "ShortSword", "Priest", None, None, None, "Story/FirstJob"),
    # The level-up talk closes every cave until some card can level up: it waits until the
    # parties have brought home copies enough.
    "Cave6": ("HandAxe", "Breastplate", "Mage", None, None, None, "Story/CollectMonster"),
    "Cave7": ("Katana", "LeatherGloves", "Berserker", None, None, None, None),
    "Cave8": ("LongSword", "PointyHat", "Wizard", None, None, None, None),
    "Cave9": ("ChainMail", "Wand", "Cleric", None, None, None, None),
    "Cave10": ("BattleAxe", "FlameSword", None, None, None, None, "Cave/Cave10Reward"),
    "Cave11": ("Gauntlets", "GemPendant", "Knight", None, None, None, None),
    "Cave12": ("LamellarArmor", "KnightShield", "Sage", None, None, None, None),
    "Cave13": ("OrbWand", "OakStaff", "Monk", None, None, None, None),
    "Cave14": ("HolyStaff", "Claymore", "Paladin", None, None, None, None),
    "Cave15": ("LongBow", "Ether", "BowSniper", None, None, None, None),
    "Cave16": ("ThrowingKnives", "Musket", "Ninja", None, None, None, None),
    "Cave17": ("Potion", "Slingshot", None, None, None, None, "Story/FoundRecipe"),
    "Cave18": ("HookSpear", "ParryingDagger", None, None, None, None, None),
    "Cave19": ("SilkKimono", "Hood", None, None, None, None, None),
    "Cave20": ("IronGreaves", "Halberd", None, None, None, None, None),
    "Cave21": ("SilverRing", "Stiletto", None, None, None, None, None),
    "Cave22": ("FireBomb", "HiPotion", None, None, None, None, None),
    # The windy peak gives the key of the sealed vault at its end of the map.
    "Cave23": ("OldKey", "WingedBoots", None, None, None, None, None),
    "Cave24": ("Greatsword", None, None, None, None, None, None),
}
# The side caves: map, level, position, front, back, boss front, boss back, boss levels, boss time, materials, traps, kind, picture
NEW_CAVES = {
    "Cave17": (1, 2, (4, 7), ["Slime", "Rat"], ["Bat"], [], [], 2, 0, ["Mushroom", "Honeycomb", "Stone"], ["Tripwire"], "Normal", ("flower-emblem", "#f0a0c0"), [("Honeycomb", 1)]),
    "Cave18": (1, 6, (9, 8), ["Goblin", "Boar"], ["Bat"], ["Goblin", "Wolf"], [], 3, 5, ["IronOre", "Wood", "Nails", "Fang"], ["Pitfall", "Tripwire"], "Normal", ("mountain-cave", "#c0a080"), []),
    "Cave19": (1, 8, (14, 9), ["Spider", "Wolf"], ["Harpy"], ["Spider", "Spider"], ["Harpy"], 3, 6, ["SpiderSilk", "Yarn", "Feather"], ["PoisonNeedle"], "Normal", ("pine-tree", "#60b070"), []),
    "Cave20": (1, 11, (20, 9), ["Orc", "Skeleton"], ["Imp"], ["Orc", "Orc"], ["Imp"], 3, 6, ["IronOre", "Brick", "SteelIngot"], ["Pitfall", "StoneGas"], "Normal", ("mining", "#d0a060"), []),
    "Cave21": (1, 13, (26, 9), ["Golem", "Ghost"], ["Imp"], ["Golem"], ["Ghost"], 3, 7, ["GoldNugget", "Emerald", "Stone"], ["ManaDrain"], "Normal", ("crystal-cluster", "#a0e0f0"), []),
    "Cave22": (2, 16, (5, 8), ["Werewolf", "Lizardman"], ["Harpy"], ["Werewolf", "Lizardman"], [], 3, 6, ["FireGem", "Bone", "HolyWater"], ["Quicksand", "AlarmBell"], "FireBom", ("lava", "#f08050"), []),
    "Cave23": (2, 16, (13, 8), ["Gargoyle", "Harpy"], ["Imp"], ["Gargoyle"], ["Harpy", "Harpy"], 3, 7, ["Feather", "Emerald"], ["Quicksand", "ManaDrain"], "Normal", ("mountains", "#c0c8e0"), []),
    # The sealed vault past the dragon's hall, entered only with the old key.
    "Cave24": (2, 18, (26, 5), ["Wyvern", "Vampire"], ["Ghost"], ["Hydra"], ["Imp"], 3, 7, ["DragonHeart", "GoldNugget", "RuneStone"], ["Quicksand", "StoneGas"], "Normal", ("locked-chest", "#e0c060"), []),
}
# ---- The level curve ----
# A hero's level costs 10 x level^2 experience and a defeated monster gives its own level, so the
# caves climb gently: the last cave is level 20, and every monster but the dragon is at most level
# 15, the top of the monster lodge, so each can join a party. Monsters keep their shape; their stat
# blocks scale with their new level.
MONSTER_LEVELS = {
    "Slime": 1, "1_Slime": 1, "Rat": 1, "Bat": 2, "Goblin": 3, "Wolf": 4, "Boar": 5, "Spider": 6, "Skeleton": 8,
    "Orc": 9, "Harpy": 9, "Imp": 10, "Lizardman": 10, "Ghost": 11, "Ogre": 11, "Golem": 12, "Mummy": 12,
    "Werewolf": 13, "Minotaur": 13, "Gargoyle": 14, "Vampire": 14, "Hydra": 15, "Wyvern": 15, "Dragon": 16,
}
CAVE_LEVELS = {
    "Cave1": 1, "Cave17": 2, "Cave2": 3, "Cave3": 4, "Cave4": 5, "Cave5": 7, "Cave6": 9, "Cave7": 10,
    "Cave8": 12, "Cave9": 14, "Cave10": 15, "Cave11": 16, "Cave12": 16, "Cave13": 16, "Cave14": 17,
    "Cave15": 17, "Cave16": 18,
}
# Traps are avoided against half the cave's level plus their own, so they climb with the caves.
TRAP_LEVELS = {"Tripwire": 1, "Pitfall": 0, "PoisonNeedle": 3, "AlarmBell": 4, "Quicksand": 5, "ManaDrain": 6, "MazeFog": 9, "StoneGas": 12}
STATS = ("HP", "MP", "Attack", "Defense", "Agility", "Dexterity", "Intelligence", "MagicPower", "MentalPower")


def relevel():
    """Moves each monster to the folder of its level, scales its stat block, and points every cave at it."""
    moved = {}
    for folder in os.listdir(os.path.join(M, "Monster")):
        for f in os.listdir(os.path.join(M, "Monster", folder)):
            name = f[:-6]
            old = "Monster/%s/%s" % (folder, f)
            d = load(old)
            new_level = MONSTER_LEVELS[name]
            if d["level"] != new_level:
                # The second map's beasts were drawn for far higher levels; they keep a little less of it.
                ratio = new_level / d["level"] * (0.85 if d["level"] > 30 else 1)
                for stat in STATS:
                    d["ability"][stat] = max(1, round(d["ability"][stat] * ratio))
                    d["ability"]["Growth" + stat] = max(1, round(d["ability"]["Growth" + stat] * ratio ** 0.5))
                d["level"] = new_level
            new = "Monster/%d/%s" % (new_level, f)
            if new != old:
                os.remove(os.path.join(M, old))
                moved[key(old)] = key(new)
            save(new, d)
    for name, level in TRAP_LEVELS.items():
        rel = "Map/Adventure/Trap/%s.asset" % name
        d = load(rel)
        d["level"] = level
        save(rel, d)
    for folder in os.listdir(os.path.join(M, "Monster")):
        if not os.listdir(os.path.join(M, "Monster", folder)):
            os.rmdir(os.path.join(M, "Monster", folder))
    for folder in ("1", "2"):
        for f in os.listdir(os.path.join(M, "Cave", folder)):
            rel = "Cave/%s/%s" % (folder, f)
            d = load(rel)
            for field in ("frontMonsterMasters", "backMonsterMasters", "bossFrontMonsterMasters", "bossBackMonsterMasters"):
                d[field] = [key(mon(m.split("/")[-1][:-6])) for m in d[field]]
            for defeat in d["clearConditions"]["defeatMonsters"]:
                defeat["monsterMaster"] = key(mon(defeat["monsterMaster"].split("/")[-1][:-6]))
            if f[:-6] in CAVE_LEVELS:
                d["level"] = CAVE_LEVELS[f[:-6]]
            # A first run meets its boss after a few battles: the boss is the cave's test, and the
            # timed searches of cleared caves are where a party grows.
            if f[:-6] not in ("Cave1", "Cave17", "Cave2"):
                d["bossEncount"] = 2 + d["level"] // 8
                d["addBossLevel"] = 1 + d["level"] // 10
                # The boss leads the cave's weakest monsters, not a second boss.
                bosses = d["bossFrontMonsterMasters"] + d["bossBackMonsterMasters"]
                pool = sorted(d["frontMonsterMasters"] + d["backMonsterMasters"], key=lambda m: (int(m.split("/")[-2]), m))
                if bosses and pool:
                    first_front = bool(d["bossFrontMonsterMasters"])
                    minions = [pool[0]] * (len(bosses) - 1)
                    d["bossFrontMonsterMasters"] = [bosses[0]] if first_front else []
                    d["bossBackMonsterMasters"] = minions if first_front else [bosses[0]] + minions
            save(rel, d)


# Battle backgrounds: cave -> (icon, colour, backdrop)
BATTLE = {
    "Cave1": ("cave-entrance", "#3f6a3a", "#161a14"), "Cave2": ("forest", "#2f5a35", "#121812"),
    "Cave3": ("mountains", "#6a5038", "#1a1410"), "Cave4": ("spider-web", "#5a5a70", "#121218"),
    "Cave5": ("tombstone", "#55556a", "#101016"), "Cave6": ("campfire", "#7a4a20", "#1a1008"),
    "Cave7": ("lightning-tree", "#6a6a30", "#12120a"), "Cave8": ("mine-wagon", "#4a4038", "#120f0c"),
    "Cave9": ("stone-pile", "#50505c", "#111114"), "Cave10": ("desert", "#7a6838", "#1a160c"),
    "Cave11": ("wolf-howl", "#50607a", "#0e1118"), "Cave12": ("frozen-block", "#4a6a80", "#0c1218"),
    "Cave13": ("gargoyle", "#55555f", "#101012"), "Cave14": ("castle", "#4a3060", "#100a14"),
    "Cave15": ("volcano", "#803828", "#1a0a08"), "Cave16": ("dragon-head", "#7a6020", "#181206"),
    "Cave17": ("grass", "#4a7a3a", "#121a10"), "Cave18": ("mountain-cave", "#5a4a38", "#14100c"),
    "Cave19": ("pine-tree", "#2a5a38", "#0c140e"), "Cave20": ("mining", "#6a4a28", "#160f08"),
    "Cave21": ("crystal-cluster", "#3a6070", "#0a1216"), "Cave22": ("lava", "#7a3020", "#180806"),
    "Cave23": ("mountains", "#4a5068", "#0e1016"),
    "Cave24": ("locked-chest", "#6a5a28", "#141006"),
}


def cave_rel(name):
    n = int(name[4:])
    return "Cave/%d/%s.asset" % (1 if n <= 10 or (17 <= n <= 21) else 2, name)


def write_new_caves():
    for name, (map_no, level, pos, front, back, bossf, bossb, addboss, enc, mats, traps, kind, (icon, colour), had) in NEW_CAVES.items():
        text = NEW_CAVES_TEXT[name]
        d = {
            "class": "CaveMaster", "LCName": titles(text[0]), "LCDetail": messages(text[1]),
            "position": {"x": pos[0], "y": pos[1]}, "level": level, "kind": kind,
            "spriteMasterReference": key("Cave/Sprite/%s.asset" % name), "battleSpriteMasterReference": None,
            "isFirstLight": False, "isHidden": False, "isDevelopment": False,
            "enemyEncounterLevel": 4, "chestEncounterLevel": 7, "trapEncounterLevel": 3, "goldEncounterLevel": 5,
            "frontMonsterMasters": [key(mon(m)) for m in front], "backMonsterMasters": [key(mon(m)) for m in back],
            "materialMasters": [mat(m) for m in mats],
            "traps": [key("Map/Adventure/Trap/%s.asset" % t) for t in traps],
            "messages": [],
            "needItem": None,
            "clearConditions": {"hadMaterials": [{"materialMaster": mat(m), "count": c} for m, c in had], "defeatMonsters": []},
            "bossFrontMonsterMasters": [key(mon(m)) for m in bossf], "bossBackMonsterMasters": [key(mon(m)) for m in bossb],
            "addBossLevel": addboss, "bossEncount": enc, "bossMusic": "Boss1" if level < 20 else "Boss2",
            "cardRecipeMaster": None, "jobMaster": None, "clearMapMaster": None,
            "treeStarCardRecipeMaster": None, "treeStarJobMaster": None,
            "joinTimingStory": None, "beforeClearTimingStory": None, "getRewardStory": None,
        }
        save(cave_rel(name), d)
        save("Cave/Sprite/%s.asset" % name, {"class": "SpriteMaster", "sprite": "Pictures/Caves/%s.png" % name})
        pictures.append({"icon": icon, "out": "Pictures/Caves/%s.png" % name, "size": 192, "color": colour, "background": "#2b2b3a"})
    for map_no in (1, 2):
        rel = "Map/%d.asset" % map_no
        d = load(rel)
        for name, layout in NEW_CAVES.items():
            k = key(cave_rel(name))
            if layout[0] == map_no and k not in d["caves"]:
                d["caves"].append(k)
        # The map lists its caves from the easiest to the hardest.
        d["caves"].sort(key=lambda k: (load(k[len("Assets/Model/"):])["level"], int(k.split("/")[-1][4:-6])))
        save(rel, d)


def write_caves():
    for name, (r1, r3, j1, j3, join, before, reward) in REWARDS.items():
        rel = cave_rel(name)
        d = load(rel)
        d["cardRecipeMaster"], d["treeStarCardRecipeMaster"] = recipe(r1), recipe(r3)
        d["jobMaster"], d["treeStarJobMaster"] = job(j1), job(j3)
        d["joinTimingStory"] = key("Helps/%s.asset" % join) if join else None
        d["beforeClearTimingStory"] = key("Helps/%s.asset" % before) if before else None
        d["getRewardStory"] = key("Helps/%s.asset" % reward) if reward else None
        present = {m["LCMessage"][1]["message"] for m in d["messages"]}
        d["messages"] += [{"LCMessage": messages(m)} for m in MESSAGES.get(name, []) if m[1] not in present]
        d["battleSpriteMasterReference"] = key("Cave/Sprite/Battle%s.asset" % name)
        save(rel, d)
        icon, colour, backdrop = BATTLE[name]
        save("Cave/Sprite/Battle%s.asset" % name, {"class": "SpriteMaster", "sprite": "Pictures/Caves/Battle/%s.png" % name})
        pictures.append({"icon": icon, "out": "Pictures/Caves/Battle/%s.png" % name, "size": 540, "color": colour, "background": backdrop})


BATTLE_WEIGHT = 4
CHEST_WEIGHT = 11
GOLD_WEIGHT = 7


def tune():
    # Every cave starts from the default battle weight.
    for folder in ("1", "2"):
        for f in os.listdir(os.path.join(M, "Cave", folder)):
            d = load("Cave/%s/%s" % (folder, f))
            # The first two caves are where a new hero goes alone, and nothing heals between their
            # fights, whose groups grow to two monsters. With more fights (the first cave had half
            # again the default weight) about one new game in twelve lost its first run, and one in
            # a hundred the meadow's. They meet few battles now: a first monster comes home from
            # one of them in about three games of four, and a game without one searches for it.
            d["enemyEncounterLevel"] = {"Cave1.asset": 2, "Cave17.asset": 1}.get(f, BATTLE_WEIGHT)
            # A search's groups grow a level for every three battles fought, and nothing heals
            # between battles but draughts, first aid and healing skills, so a whole day's search
            # (the three stars) in the harder caves wore every party down: they meet fewer groups,
            # and the caves above the lodge's top level (16 and up) fewer still.
            if d["level"] >= 10:
                d["enemyEncounterLevel"] = 2 if d["level"] < 16 else 1
            # Chests and gold come often enough that a search of an hour brings home a few
            # finds: the village's levels are built from them.
            d["chestEncounterLevel"] = CHEST_WEIGHT
            d["goldEncounterLevel"] = 5 if f in ("Cave1.asset", "Cave17.asset") else GOLD_WEIGHT
            save("Cave/%s/%s" % (folder, f), d)
    # The workshop and the lodge are first built for gold alone: the tutorial waits on them
    # before any cave can be searched again, so they cannot wait on a lucky find. So is the
    # tavern: the second hero, and with her the party list's talks, should not wait on timber.
    for b in ("Craft", "MonsterShop", "Party"):
        d = load("Building/%s.asset" % b)
        d["needLevelUps"][0]["needCards"] = []
        save("Building/%s.asset" % b, d)
    # The slimes and rats of the first caves fall in four or five of a new hero's blows, not nine.
    for name in ("Slime", "Rat"):
        d = load("Monster/1/%s.asset" % name)
        d["ability"]["HP"] = 12
        save("Monster/1/%s.asset" % name, d)
    # The first cave's recipe is made from what the first caves give.
    d = load("CardRecipe/1/Knife.asset")
    d["needRecipeCards"] = [{"materialCard": mat("Stone"), "needCount": 1}, {"materialCard": mat("Wood"), "needCount": 1}]
    save("CardRecipe/1/Knife.asset", d)
    # The first two caves are gentle with a new hero alone: few battles, chests soon, one mild
    # trap. Between them they always give what the first knife is made of.
    for name, found, needs in (("Cave1", ("Mushroom", "Wood"), ("Mushroom", "Wood")), ("Cave17", ("Stone", "Honeycomb"), ("Stone",))):
        d = load("Cave/1/%s.asset" % name)
        d["materialMasters"] = [mat(m) for m in found]
        d["clearConditions"]["hadMaterials"] = [{"materialMaster": mat(m), "count": 1} for m in needs]
        d["backMonsterMasters"] = []
        d["traps"] = [key("Map/Adventure/Trap/Tripwire.asset")]
        d["trapEncounterLevel"] = 1
        d["chestEncounterLevel"] = 12
        save("Cave/1/%s.asset" % name, d)
    # The volcano's heart is kept by a wyvern; on the way the werewolves and lizardmen of the
    # lava fields come (wyverns on the way too left no party a whole day's search there).
    d = load("Cave/2/Cave15.asset")
    d["frontMonsterMasters"] = [key(mon("Werewolf")), key(mon("Lizardman"))]
    # Its heart is kept by a wyvern; the hydra itself guards the sealed vault.
    d["bossFrontMonsterMasters"] = [key(mon("Wyvern"))]
    # Fog does not lie in the volcano's hot air.
    d["traps"] = [t for t in d["traps"] if not t.endswith("/MazeFog.asset")]
    save("Cave/2/Cave15.asset", d)
    # The dragon keeps its hall alone with an imp at its back; the fog stays outside. On the way
    # the gargoyles and harpies of the peaks come (the hydra keeps to the sealed vault, the
    # wyverns to the volcano's heart and the vault), and the dragon wakes only a level past its
    # own, so a party of the lodge's top levels can stand it.
    d = load("Cave/2/Cave16.asset")
    d["frontMonsterMasters"] = [key(mon("Gargoyle")), key(mon("Harpy"))]
    d["bossBackMonsterMasters"] = [key(mon("Imp"))]
    d["addBossLevel"] = 1
    d["traps"] = [t for t in d["traps"] if not t.endswith("/MazeFog.asset")]
    save("Cave/2/Cave16.asset", d)
    # A lost way ends a search, and with it a long search's three stars, and a first run, and only
    # trap sense (a Thief's, or the winged boots') avoids it: no cave lays the fog any more (it
    # lost the sealed vault's first runs three times in four). The trap stays authored.
    for folder in ("1", "2"):
        for f in os.listdir(os.path.join(M, "Cave", folder)):
            d = load("Cave/%s/%s" % (folder, f))
            d["traps"] = [t for t in d["traps"] if not t.endswith("/MazeFog.asset")]
            save("Cave/%s/%s" % (folder, f), d)
    # The vault's hydra, like the dragon, wakes a level past its own.
    d = load("Cave/2/Cave24.asset")
    d["needItem"] = key("Item/8/OldKey.asset")
    d["addBossLevel"] = 1
    save("Cave/2/Cave24.asset", d)
    save("CardRecipe/14/Greatsword.asset", {
        "class": "CardRecipeMaster", "makeCard": key("Weapon/14/Greatsword.asset"),
        "needRecipeCards": [{"materialCard": mat("SteelIngot"), "needCount": 3}, {"materialCard": mat("DragonHeart"), "needCount": 1}],
        "rare": "Normal"})
    save("CardRecipe/8/OldKey.asset", {
        "class": "CardRecipeMaster", "makeCard": key("Item/8/OldKey.asset"),
        "needRecipeCards": [{"materialCard": mat("IronOre"), "needCount": 3}, {"materialCard": mat("Emerald"), "needCount": 1}],
        "rare": "Normal"})
    # Hide, for the boots of the second cave, is found there too.
    d = load("Cave/1/Cave2.asset")
    if mat("Hide") not in d["materialMasters"]:
        d["materialMasters"].append(mat("Hide"))
    save("Cave/1/Cave2.asset", d)
    # The grove's goblin chiefs are far beyond a new hero alone: the first defeat is met here.
    d = load("Cave/1/Cave3.asset")
    d["bossFrontMonsterMasters"] = [key(mon("Boar"))]
    d["bossBackMonsterMasters"] = [key(mon("Bat"))]
    d["addBossLevel"] = 2
    save("Cave/1/Cave3.asset", d)
    # The grove's story run is where a new game is first beaten, and that defeat's talk moves the
    # game clock to network time, so it must come whatever the dice: nothing on the way can end
    # the run before its boss (no traps, and the goblins keep to their band: no fight but the
    # boss's, which comes soon after the start; three rats alone can beat a new hero), and the
    # band of two goblin chiefs at its end is beyond a new hero alone with the first knife.
    d = load("Cave/1/Cave2.asset")
    d["bossFrontMonsterMasters"] = [key(mon("Goblin")), key(mon("Goblin"))]
    d["bossBackMonsterMasters"] = []
    d["addBossLevel"] = 3
    d["bossEncount"] = 1
    d["frontMonsterMasters"] = [key(mon("Goblin")), key(mon("Rat"))]
    d["backMonsterMasters"] = [key(mon("Bat"))]
    d["enemyEncounterLevel"] = 0
    d["traps"] = []
    d["trapEncounterLevel"] = 0
    save("Cave/1/Cave2.asset", d)


# How far into the caves each building's next level reaches: its materials come from caves up to
# this level times the building's level, so a level is in reach once those caves are open.
LADDER_REACH = {"Craft": 2, "Mine": 2, "Temple": 2, "Warehouse": 2, "Safe": 3, "Party": 4}


# The lodge lets monsters of its level join, so each of its levels asks for common finds of the
# first caves only, a few more each level.
LODGE_MATERIALS = ["Bone", "Stone", "Wood", "Feather", "Honeycomb", "Hide", "IronOre", "Yarn", "Fang"]


def write_lodge():
    # The lodge asks for gold alone: a monster caught joins as soon as the gold for the lodge's
    # level and for its place is there, so the parties grow with what they catch.
    d = load("Building/MonsterShop.asset")
    for level in d["needLevelUps"]:
        level["needCards"] = []
    save("Building/MonsterShop.asset", d)


def write_ladders():
    first_found = {}
    for folder in ("1", "2"):
        for f in os.listdir(os.path.join(M, "Cave", folder)):
            d = load("Cave/%s/%s" % (folder, f))
            for m in d["materialMasters"]:
                first_found[m] = min(first_found.get(m, 999), d["level"])
    by_level = sorted(first_found.items(), key=lambda kv: (kv[1], kv[0]))
    rarity = {m: load(m[len("Assets/Model/"):]).get("rare", "Normal") for m in first_found}
    common = {m for m in first_found if rarity[m] == "Normal"}
    for name, reach in LADDER_REACH.items():
        d = load("Building/%s.asset" % name)
        for i in range(1, len(d["needLevelUps"])):
            target = i + 1
            usable = [m for m, lv in by_level if lv <= reach * target]
            # The lodge takes common finds only: every level of it lets stronger monsters join.
            # No building waits on a super rare find; a rare one is asked in small numbers.
            if name == "MonsterShop":
                usable = [m for m in usable if m in common]
            usable = [m for m in usable if m in common or rarity[m] == "Rare"]
            picks = usable[-2:]
            # Past the seventh level the finds of the last caves take turns, two a level, so no
            # single rare find (the fire gem was) holds every later level back.
            if target >= 8:
                late = usable[-6:]
                turn = 2 * (target - 7)
                picks = [late[turn % len(late)], late[(turn + 1) % len(late)]]
            d["needLevelUps"][i]["needCards"] = [
                {"materialCard": "%s/%s" % (m.split("/")[-2], m.split("/")[-1][:-6]), "needCount": 1 + target // 2 if m in common else 1 + target // 4}
                for m in picks]
        save("Building/%s.asset" % name, d)


# The second map's beasts came with the gear of far higher levels; they carry gear of their own
# level now, so their blows and hides match the caves they live in.
MONSTER_OUTFITS = {
    "Minotaur": {"weaponMaster": "Weapon/7/Halberd.asset", "armorMaster": "Armor/8/ChainMail.asset"},
    # The dragon's scales are its armour: it wears none of the smiths' make.
    "Dragon": {"armorMaster": None},
    # The hydra regrows by its nature; it no longer also casts the regrowing spell.
    "Hydra": {"skill3Master": None},
}


# The third jobs ask for their second-rank trainings at level 3 (the Paladin and the Sage do), so
# the archer's and the thief's own third jobs ask no more of their first ones.
JOB_NEEDS = {"BowSniper": {"Archer": 3}, "Ninja": {"Thief": 3}}


def write_job_needs():
    for name, needs in JOB_NEEDS.items():
        rel = job(name)[len("Assets/Model/"):]
        d = load(rel)
        for need in d["needJobs"]:
            need["level"] = needs.get(need["jobMaster"].split("/")[-1][:-6], need["level"])
        save(rel, d)


def write_outfits():
    for name, outfit in MONSTER_OUTFITS.items():
        rel = mon(name)
        d = load(rel)
        for field, master in outfit.items():
            d[field] = key(master) if master else None
        save(rel, d)


# ---- Places on the maps (the map screen) ----
# A new map's camera starts on cell (0, 0), so each map's first cave sits beside it. A dark cave
# shows once a cleared cave lies within 5 cells (Manhattan), so every cave is within 5 cells of
# one cleared before it; neighbours keep 3 columns or 2 rows apart so their names never touch.
PLACES = {
    "Cave1": (1, 1), "Cave17": (1, 4), "Cave2": (4, 2), "Cave3": (7, 4), "Cave4": (10, 2), "Cave18": (9, 7),
    "Cave5": (13, 4), "Cave19": (14, 7), "Cave6": (16, 2), "Cave7": (19, 4), "Cave20": (20, 7), "Cave8": (22, 2),
    "Cave21": (23, 6), "Cave9": (25, 4), "Cave10": (28, 2),
    "Cave11": (1, 1), "Cave22": (1, 4), "Cave12": (4, 3), "Cave23": (6, 6), "Cave13": (7, 1), "Cave14": (10, 3),
    "Cave15": (13, 1), "Cave16": (16, 3), "Cave24": (19, 1), "Cave25": (19, 5),
}
# The way on past the dragon's hall is still being built: its cave refuses every start.
DEVELOPMENT_CAVE = ("Cave25", (
    {"Japanese": "峠の向こう", "English": "Beyond the Pass", "French": "Au-delà du col", "ChineseSimplified": "山口的彼方"},
    {"Japanese": "この先の道はまだ開かれていない。", "English": "The way on is not open yet.",
     "French": "Le chemin n'est pas encore ouvert.", "ChineseSimplified": "前方的道路尚未开通。"}))
DEVELOPMENT_MESSAGES = [
    {"Japanese": "崩れた岩が道をふさいでいる。", "English": "Fallen rock blocks the way.",
     "French": "Des éboulis barrent le chemin.", "ChineseSimplified": "崩落的岩石挡住了去路。"},
    {"Japanese": "向こう側から風の音が聞こえる。", "English": "Wind howls on the far side.",
     "French": "Le vent hurle de l'autre côté.", "ChineseSimplified": "另一边传来风声。"},
]


def write_places():
    name, (title, detail) = DEVELOPMENT_CAVE
    d = load("Cave/2/Cave16.asset")
    d.update({
        "LCName": [{"language": l, "title": title[l]} for l in LANGS],
        "LCDetail": [{"language": l, "message": detail[l]} for l in LANGS],
        "level": 20, "isHidden": False, "isFirstLight": False, "isDevelopment": True,
        "messages": [{"LCMessage": [{"language": l, "message": m[l]} for l in LANGS]} for m in DEVELOPMENT_MESSAGES],
        "spriteMasterReference": key("Cave/Sprite/%s.asset" % name), "battleSpriteMasterReference": key("Cave/Sprite/BattleCave16.asset"),
        # Nobody can set out here yet, so it has no reward.
        "cardRecipeMaster": None, "jobMaster": None, "treeStarCardRecipeMaster": None, "treeStarJobMaster": None,
        "joinTimingStory": None, "beforeClearTimingStory": None, "getRewardStory": None, "clearMapMaster": None,
    })
    save(cave_rel(name), d)
    save("Cave/Sprite/%s.asset" % name, {"class": "SpriteMaster", "sprite": "Pictures/Caves/%s.png" % name})
    pictures.append({"icon": "stone-wall", "out": "Pictures/Caves/%s.png" % name, "size": 192, "color": "#a09080", "background": "#2b2b3a"})
    m = load("Map/2.asset")
    if key(cave_rel(name)) not in m["caves"]:
        m["caves"].append(key(cave_rel(name)))
    save("Map/2.asset", m)
    for cave, (x, y) in PLACES.items():
        d = load(cave_rel(cave))
        d["position"] = {"x": x, "y": y}
        save(cave_rel(cave), d)


relevel()
write_features()
write_monsters()
write_heroes()
write_new_caves()
relevel()
tune()
write_caves()
write_ladders()
write_lodge()
write_outfits()
write_job_needs()
write_places()
with open(os.path.join(os.path.dirname(__file__), "..", "icons", "lists", "content.json"), "w", encoding="utf-8") as f:
    json.dump({"comment": "Cave, battle background and monster trait pictures of tools/content/author_content.py.", "pictures": pictures}, f, indent=2)
    f.write("\n")
print("caves", len(REWARDS), "pictures", len(pictures))
