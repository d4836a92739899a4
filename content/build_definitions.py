#!/usr/bin/env python3
"""Writes every authored definition under content/ (heroes, specials, stages, enemies, tables, labels,
server defaults) and prints the balance table used in content/README.md.

    python3 content/build_definitions.py            # rewrite the JSON files
    python3 content/build_definitions.py --curve    # only print the balance table

The JSON files are committed; edit this script and run it again rather than editing the files by hand when a
change touches many of them (stage levels, cost curves).
"""
import json
import math
import os
import sys

ROOT = os.path.dirname(os.path.abspath(__file__))
SO = "ScriptableObjects"

ELEMENTS = ["Elemental", "Tech", "Marcial", "Order", "Chaos"]
RARITIES = ["Rare", "Epic", "Vip"]


def write(path, data):
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")


# ---------------------------------------------------------------- growth formula (hero stats)

def level_log(i):
    return math.log(100 - i) / math.log(6)


def growth(level, stars=3):
    v = 1.0
    for i in range(min(level, 100)):
        v *= 1 + level_log(i) / (i / 1.4 + 25)
    return v * 1.25 ** (stars - 3)


def stat(base, level, stars=3):
    return int(base * growth(level, stars))


# ---------------------------------------------------------------- heroes
# index, name, element, rarity, power, hp, attack, armor, tba, range, speed, bulletSpeed, bigDraws, description
HEROES = [
    (0, "Kira Vale", 0, 0, 100, 400, 30, 3, 0.8, 8.5, 3.2, 13.0, 2,
     "Hot-headed ace pilot who solves problems with twin pistols and a grin; she never backs down from a dogfight."),
    (1, "Jax Orion", 1, 0, 95, 380, 28, 3, 0.9, 9.5, 3.0, 12.0, 2,
     "Calm systems engineer whose shoulder drone maps every threat before he fires a single shot."),
    (2, "Rook Maddox", 2, 0, 105, 520, 34, 5, 1.3, 7.0, 2.6, 10.0, 2,
     "Veteran heavy trooper in crimson plate; slow to anger, impossible to move once he plants his blade."),
    (3, "Seraphine", 3, 1, 130, 480, 36, 4, 1.1, 9.0, 2.8, 11.0, 3,
     "Serene keeper of the Ray Crown whose staff turns starlight into shelter for her squad."),
    (4, "Nyx", 4, 0, 100, 360, 32, 2, 0.9, 8.5, 3.6, 13.0, 2,
     "Playful void-walker who slips through the dark between stars and laughs at gravity."),
    (5, "Bolt", 1, 0, 98, 440, 31, 4, 1.1, 7.5, 3.0, 11.0, 2,
     "Tiny mech prodigy with oversized gauntlets and an even bigger appetite for explosions."),
    (6, "Ignis", 0, 1, 135, 470, 40, 3, 1.0, 9.0, 3.0, 12.5, 4,
     "Proud flame sovereign whose fiery wings leave burning trails across the battlefield."),
    (7, "Hana Steel", 2, 0, 102, 420, 33, 3, 0.8, 7.5, 3.4, 12.0, 2,
     "Disciplined swordswoman of the crimson chevrons; her katana cuts before the enemy sees her move."),
    (8, "Aurelius", 3, 1, 130, 560, 34, 6, 1.2, 8.0, 2.6, 10.5, 3,
     "Stalwart knight-commander behind a shield of golden rays; he guards the line so others can strike."),
    (9, "Vex", 4, 0, 100, 370, 34, 2, 0.8, 8.0, 3.6, 13.5, 2,
     "Sharp-tongued rogue behind a cracked mask, twin daggers always pointed at the biggest target."),
    (10, "Cyra Nova", 1, 1, 130, 500, 37, 5, 1.0, 9.5, 3.0, 12.0, 3,
     "Brilliant shield tactician who folds hexagon light into walls faster than ships can fire."),
    (11, "Fern", 0, 0, 100, 390, 32, 3, 1.0, 10.0, 3.1, 14.0, 2,
     "Quiet ranger of the leaf cloak whose long bow never misses a ship against the green of her homeworld."),
    (12, "Talon", 2, 1, 132, 460, 39, 4, 0.7, 7.5, 3.6, 13.0, 3,
     "Fierce sky hunter in a beaked helm who dives on her prey with claws and relentless speed."),
    (13, "Lumen", 3, 0, 98, 400, 29, 3, 1.0, 9.5, 2.9, 11.5, 2,
     "Curious scholar whose lantern drone lights the way home for every fallen comrade."),
    (14, "Oblivia", 4, 1, 138, 450, 42, 3, 1.1, 9.0, 2.8, 11.0, 4,
     "Regal void sorceress who holds a collapsing orb high and bends the battlefield around it."),
    (15, "Pixel", 1, 0, 96, 390, 30, 3, 0.9, 9.0, 3.2, 12.5, 2,
     "Cheerful hacker with big headphones and a robot cat tail, patching her friends mid-battle."),
    (16, "Solara", 0, 1, 136, 500, 41, 4, 1.0, 8.5, 3.0, 12.0, 3,
     "Radiant spear-bearer with a sun disc at her back; her charge burns like a rising star."),
    (17, "Empress Aurora", 3, 2, 165, 620, 46, 6, 1.0, 9.5, 2.9, 12.0, 4,
     "Ancient empress of the golden wings who calls her fallen guardians back with the light of dawn."),
    (18, "Grim Sable", 2, 1, 134, 600, 40, 6, 1.3, 7.0, 2.6, 10.0, 3,
     "Silent reaper in black-red armour whose scythe and glowing eyes break the nerve of whole fleets."),
    (19, "Abyssa", 4, 2, 168, 580, 48, 5, 1.0, 9.0, 3.0, 12.5, 4,
     "Star-crowned queen of the abyss; her tentacle cape drinks in every blow aimed at her court."),
    (20, "Zero", 1, 1, 133, 480, 43, 4, 1.1, 10.0, 3.4, 15.0, 3,
     "Faceless jetpack trooper whose arm cannon never stops and who never says a word."),
]


# A bullet template "Prefabs/Bullets/X" draws the picture "Sprites/Effects/Bullets/X".
def hero_bullet(index):
    return "Prefabs/Bullets/Heroes/%d" % index


def heroes():
    for (i, name, el, rar, pw, hp, atk, arm, tba, rng, spd, bsp, draws, desc) in HEROES:
        write("%s/Characters/%d" % (SO, i), {
            "charName": name, "charIndex": i, "rarity": RARITIES[rar], "element": ELEMENTS[el],
            "description": desc,
            "power": pw, "healthPoints": hp, "attack": atk, "armor": arm, "bigDraws": draws,
            "timeBetweenAttacks": tba, "attackRange": rng, "moveSpeed": spd,
            "_bullet": hero_bullet(i), "_bulletSpeed": bsp,
        })


# ---------------------------------------------------------------- specials
SPECIAL_TYPES = ["SuperAttack", "Heal", "Shield", "AirAttack", "Bomb", "Revive", "Invincible", "MoreAttack",
                 "MoreAttackSpeed", "MoreArmor"]
# hero index -> (name, type, maxUses, reloadTime, colour, description)
SPECIALS = {
    0: ("Blazing Crossfire", 0, 2, 18.0, "#FF7A1A", "Kira locks both pistols on the last ship in line and burns it with a searing beam. Stronger with more power."),
    1: ("Overclock Link", 8, 2, 20.0, "#3FE0FF", "Jax's drone syncs the squad's weapons: every hero attacks faster for 5 seconds."),
    2: ("Bulwark Stance", 9, 2, 20.0, "#D8323C", "Rook plants his blade and the squad braces: more armour for everyone for 5 seconds."),
    3: ("Halo of Mending", 1, 3, 16.0, "#FFE27A", "Seraphine's halo flares and heals every standing hero."),
    4: ("Void Veil", 6, 1, 28.0, "#9B5CFF", "Nyx wraps the squad in void: no damage gets through for a few seconds."),
    5: ("Gauntlet Charge", 4, 2, 20.0, "#5AD1FF", "Bolt hurls a charged gauntlet core that explodes among the enemy ships."),
    6: ("Phoenix Dive", 3, 2, 22.0, "#FF4A1F", "Ignis calls a rain of fire from above that scorches every ship on the field."),
    7: ("Crimson Focus", 7, 2, 18.0, "#FF3355", "Hana's battle cry sharpens every blade and barrel: extra damage per hit for 5 seconds."),
    8: ("Aegis of Rays", 2, 2, 20.0, "#FFD24A", "Aurelius raises golden shields in front of every hero; each stops one enemy shot."),
    9: ("Shadow Lance", 0, 2, 17.0, "#B06CFF", "Vex throws a lance of shadow through the farthest enemy. Stronger with more power."),
    10: ("Hexwall", 2, 3, 18.0, "#4CF2E6", "Cyra projects hexagon shields around the squad, each blocking one shot."),
    11: ("Arrow Storm", 3, 2, 20.0, "#7BD94A", "Fern looses a volley into the sky that falls on every enemy ship."),
    12: ("Talon Frenzy", 8, 2, 18.0, "#E8563A", "Talon's cry sets the pace: every hero attacks faster for 5 seconds."),
    13: ("Lantern's Return", 5, 1, 30.0, "#FFE9A8", "Lumen's lantern guides fallen heroes back to the fight with part of their health."),
    14: ("Singularity", 4, 2, 22.0, "#7A3DFF", "Oblivia drops her void orb among the enemy; it collapses in a crushing blast."),
    15: ("Hotfix", 1, 3, 18.0, "#5CFFB0", "Pixel pushes a repair patch to the whole squad and restores health to every standing hero."),
    16: ("Solar Lance", 0, 2, 16.0, "#FFB22E", "Solara hurls her spear wreathed in sunfire at the last enemy in line."),
    17: ("Dawn Ascendant", 5, 2, 26.0, "#FFF2C2", "Empress Aurora spreads her golden wings and raises every fallen hero."),
    18: ("Reaper's Guard", 9, 2, 18.0, "#B0122A", "Grim Sable's dread aura hardens the squad: far more armour for 5 seconds."),
    19: ("Abyssal Embrace", 6, 2, 26.0, "#6E2BD9", "Abyssa's cape folds around the squad and swallows every blow for a few seconds."),
    20: ("Afterburn Barrage", 7, 2, 16.0, "#35C8FF", "Zero's jetpack flares and the squad's shots hit harder for 5 seconds."),
}


def specials():
    for i, (name, t, uses, reload, colour, desc) in SPECIALS.items():
        write("%s/SpecialAttacks/%d" % (SO, i), {
            "specialName": name, "specialType": SPECIAL_TYPES[t], "description": desc,
            "icon": "Sprites/SpecialIcons/%d" % t, "maxUses": uses, "reloadTime": reload,
            "loadEffectColor": colour,
        })


# ---------------------------------------------------------------- enemy ships (campaign), Infinite, bosses
# k, name, element, hp, attack, armor, tba, range, speed, bulletSpeed. Template: Prefabs/Starships/Ship0{k+1}.
SHIPS = [
    (0, "Scout Wasp", 1, 100, 10, 1, 1.6, 10.0, 2.6, 7.0),
    (1, "Ember Skiff", 0, 105, 11, 1, 1.6, 10.0, 2.4, 7.0),
    (2, "Iron Lancer", 2, 125, 11, 2, 1.7, 9.5, 2.2, 7.0),
    (3, "Halo Sentinel", 3, 120, 11, 2, 1.6, 10.5, 2.2, 7.5),
    (4, "Rift Stalker", 4, 115, 13, 1, 1.5, 10.0, 2.8, 8.0),
    (5, "Volt Harrier", 1, 130, 13, 2, 1.5, 10.5, 2.6, 8.0),
    (6, "Magma Corsair", 0, 140, 14, 2, 1.6, 10.0, 2.2, 8.0),
    (7, "Blade Frigate", 2, 155, 14, 3, 1.7, 9.5, 2.0, 8.0),
    (8, "Prism Warden", 3, 150, 14, 3, 1.6, 10.5, 2.0, 8.5),
    (9, "Void Reaver", 4, 145, 16, 2, 1.5, 10.5, 2.6, 8.5),
    (10, "Storm Dreadnought", 0, 175, 16, 3, 1.7, 11.0, 1.8, 8.5),
    (11, "Obsidian Bastion", 2, 190, 15, 4, 1.8, 10.0, 1.6, 8.0),
    (12, "Eclipse Monarch", 3, 185, 17, 3, 1.6, 11.0, 1.8, 9.0),
]
def ship_bullet(design):
    return "Prefabs/Bullets/Ships/%d" % design


def ship_def(index, name, el, hp, atk, arm, tba, rng, spd, bsp, bullet):
    return {
        "charName": name, "charIndex": index, "rarity": "Rare", "element": ELEMENTS[el],
        "power": hp // 4, "healthPoints": hp, "attack": atk, "armor": arm,
        "bigDraws": 0, "timeBetweenAttacks": tba, "attackRange": rng, "moveSpeed": spd,
        "_bullet": bullet, "_bulletSpeed": bsp,
    }


def enemies():
    for s in SHIPS:
        # Campaign ship k is drawn by ship design k + 1.
        write("%s/Enemies/%d" % (SO, s[0]), ship_def(*s, ship_bullet(s[0] + 1)))


# Infinite ship types 0..4 fly Ship00..Ship04; their numbers (100 + type) keep them apart from campaign ships.
INFINITE = [
    ("Drift Drone", 1, 85, 3, 1, 1.6, 10.0, 2.8, 7.0),
    ("Cinder Raider", 0, 95, 3, 1, 1.6, 10.0, 2.6, 7.5),
    ("Hull Breaker", 2, 110, 4, 2, 1.7, 9.5, 2.2, 7.5),
    ("Beacon Guard", 3, 115, 4, 2, 1.6, 10.5, 2.2, 8.0),
    ("Chaos Wraith", 4, 140, 9, 3, 1.5, 10.5, 2.8, 8.5),
]
JUGGERNAUT = ("Juggernaut", 4, 380, 9, 4, 1.4, 12.0, 1.2, 8.0)


def infinite():
    paths = []
    for t, s in enumerate(INFINITE):
        path = "%s/Infinite/Ship%d" % (SO, t)
        write(path, ship_def(100 + t, *s, ship_bullet(t)))
        paths.append(path)
    jpath = "%s/Infinite/Juggernaut" % SO
    write(jpath, ship_def(110, *JUGGERNAUT, "Prefabs/Bullets/Enemy"))
    write("%s/Infinite/Enemies" % SO, {"_enemiesSO": paths, "_juggerSO": jpath})


# Crisis bosses: attack and armour act unscaled (the boss has no level), so they are set for mid-game squads.
BOSSES = [
    ("Dread Colossus", 2, 320, 40, 1.0, 8.0),
    ("Aegis Leviathan", 3, 420, 60, 1.0, 9.0),
    ("Prism Devourer", 4, 520, 80, 1.0, 10.0),
]


def bosses():
    paths = []
    for b, (name, el, atk, arm, tba, bsp) in enumerate(BOSSES):
        path = "%s/Bosses/%d" % (SO, b)
        write(path, {
            "charName": name, "charIndex": 200 + b, "rarity": "Vip", "element": ELEMENTS[el],
            "power": atk * 2, "healthPoints": 10000000, "attack": atk, "armor": arm, "bigDraws": 0,
            "timeBetweenAttacks": tba, "attackRange": 30.0, "moveSpeed": 1.0,
            "_bullet": "Prefabs/Bullets/Boss", "_bulletSpeed": bsp,
        })
        paths.append(path)
    write("%s/Crisis/Bosses" % SO, {
        "_elements": [ELEMENTS[b[1]] for b in BOSSES],
        "_bossSprites": ["Sprites/Bosses/%d" % b for b in range(3)],
        "_bossPrefabs": ["Prefabs/Bosses/Boss%d" % (b + 1) for b in range(3)],
        "_bossSo": paths,
        "_startHour1": 12, "_endHour1": 15, "_startHour2": 19, "_endHour2": 23,
    })


# ---------------------------------------------------------------- element wheel
# Each element hits the next one on the wheel twice as hard and the one before it at half strength.
WHEEL = [0, 1, 2, 4, 3]  # Elemental > Tech > Marcial > Chaos > Order > Elemental


def element_table():
    rows = []
    for n, a in enumerate(WHEEL):
        strong = WHEEL[(n + 1) % 5]
        weak = WHEEL[(n - 1) % 5]
        rows.append({"Name": "%s beats %s" % (ELEMENTS[a], ELEMENTS[strong]), "elementCaused": ELEMENTS[a],
                     "elementReceived": ELEMENTS[strong], "damageMultiplier": 2.0})
        rows.append({"Name": "%s resisted by %s" % (ELEMENTS[a], ELEMENTS[weak]), "elementCaused": ELEMENTS[a],
                     "elementReceived": ELEMENTS[weak], "damageMultiplier": 0.5})
    write("%s/Battle/ElementTable" % SO, {"_damageElements": rows})


# ---------------------------------------------------------------- campaign
# Server enemy level by level index: the campaign's difficulty curve (the stages only add small offsets).
CURVE = [(1, 1), (20, 9), (40, 18), (60, 28), (80, 40), (100, 51)]
# The level a typical squad has reached at each level index (see README): what the curve is measured against.
ROSTER = [(1, 1), (20, 12), (40, 22), (60, 32), (80, 44), (100, 55)]


def interp(points, i):
    for (x0, y0), (x1, y1) in zip(points, points[1:]):
        if x0 <= i <= x1:
            return y0 + (y1 - y0) * (i - x0) / (x1 - x0)
    return points[-1][1]


def server_level(i):
    return int(round(interp(CURVE, i)))


def roster_level(i):
    return int(round(interp(ROSTER, i)))


def unlock_at(i):
    """Hero definitions unlocked after winning level index i (as the roster rule computes it)."""
    n = i // 10 + 3 if i == 101 else i // 10 + 4
    return n


def ship_spawn(k, level, super_=False):
    name = SHIPS[k][1]
    return {"enemyName": ("Elite " + name) if super_ else name, "enemyPrefab": "",
            "enemySO": "%s/Enemies/%d" % (SO, k), "level": level, "isCharacter": False, "isSuper": super_}


def hero_spawn(h, level):
    return {"enemyName": "N" + HEROES[h][1].replace(" ", ""), "enemyPrefab": "Prefabs/Chibis/%d" % h,
            "enemySO": "%s/Characters/%d" % (SO, h), "level": level, "isCharacter": True, "isSuper": False}


def stage(world, s):
    i = world * 20 + s
    pool = list(range(2 * world, min(2 * world + 5, 13)))
    # Early stages of a world lean on its first ships, later ones on its last.
    lo = min(len(pool) - 2, (s - 1) * len(pool) // 20)
    ships = pool[lo:lo + 3] if len(pool[lo:lo + 3]) >= 2 else pool[-2:]
    if world == 0:
        count = 3 + (s * 9) // 20           # 3 .. 12
        horde = 1 + (s + 4) // 6            # 1 .. 4
    else:
        count = 6 + world + (s * 7) // 20
        horde = min(2 + (world + 1) // 2 + s // 8, 5)
    boss = s in (10, 20)
    mini = s in (5, 15)
    spawns = []
    for n in range(count):
        elite = s >= 6 and n % 5 == 4 and not (world == 0 and s < 12)
        # Elites come in at most two kinds so the stage selection's six enemy slots always suffice.
        k = ships[(n // 5) % 2] if elite else ships[(n * 7 + s) % len(ships)]
        spawns.append(ship_spawn(k, 2 if elite else 0, elite))
    splits = []
    left = count
    while left > 0:
        h = min(horde, left)
        splits.append(h)
        left -= h
    if mini:
        # An unlocked hero turned rogue leads the last horde.
        unlocked = unlock_at(i - 1) if i > 1 else 4
        h = (s * 3 + world * 5) % unlocked
        spawns.append(hero_spawn(h, 1))
        splits[-1] += 1
    if boss:
        # Beating this hero unlocks it: the roster rule grants definition i // 10 + 3 after this win.
        h = unlock_at(i) - 1
        escorts = 2 if world == 0 else 3 + world // 2
        for n in range(escorts):
            spawns.append(ship_spawn(ships[n % len(ships)], 1, world >= 1 and n == 0))
        spawns.append(hero_spawn(h, 3))
        splits.append(escorts + 1)
    return {"enemies": spawns, "splits": splits}


def campaign():
    for world in range(5):
        for s in range(1, 21):
            write("%s/Phases/%d/%d" % (SO, world, s), stage(world, s))


# ---------------------------------------------------------------- economy tables
def gold_cost(l):
    return 100 + 80 * l + 3 * l * l


def upgrade_costs():
    gold = [0] + [gold_cost(l) for l in range(1, 100)]
    matter = [0] + [gold_cost(l) // 2 for l in range(1, 100)]
    # The upgrade screen regenerates matter from index 50 on; write the same values so the file reads true.
    for l in range(50, 100):
        matter[l] = matter[l - 1] + 300 + 25 * (l - 50)
    write("%s/Heroes/UpgradeCosts" % SO, {
        "_goldCost": gold, "_matterCost": matter,
        "_evolutionLevels": [10, 20, 40, 60, 80], "_dnaCost": [40, 120, 300, 600, 1000],
    })


def gallery():
    reqs = []
    for (i, _n, _e, rar, *_rest) in HEROES:
        draws = HEROES[i][12]
        if draws == 2:
            r = [("Free", 0), ("Level", 20 if i <= 1 else 20 + 5 * (i // 2))]
        elif draws == 3:
            r = [("Free", 0), ("Stars", 4), ("Level", 50)]
        elif rar == 2:
            r = [("Free", 0), ("Stars", 4), ("Stars", 5), ("Vip", 0)]
        else:
            r = [("Free", 0), ("Stars", 4), ("Stars", 5), ("Level", 60)]
        reqs.append({"requirements": [{"reqType": t, "amount": a} for t, a in r]})
    write("%s/Gallery/Requirements" % SO, {"_requirements": reqs})


# Reward kinds as their JSON form writes them (integers).
R = {"gold": 0, "matter": 1, "gem": 2, "DNA": 3, "experience": 4, "invocation": 5, "auto": 6, "character": 7,
     "slot": 8, "epicInvocation": 9, "orangeGem": 10, "bronzeSCoin": 11, "silverSCoin": 12, "goldSCoin": 13,
     "diamondSCoin": 14}
TIER = {"S": 0, "M": 1, "L": 2, "XL": 3, "NONE": 4}
TIER_AMOUNT = {"gold": [25000, 50000, 100000, 200000], "matter": [30000, 60000, 90000, 120000],
               "DNA": [20, 40, 80, 160]}


def rw(kind, amount=0, tier=None):
    if tier is not None:
        amount = TIER_AMOUNT[kind][TIER[tier]]
        t = TIER[tier]
    else:
        t = TIER["NONE"] if kind not in TIER_AMOUNT else 0
    return {"_reward": R[kind], "_amount": amount, "_tier": t}


def vip():
    req = [1, 5, 10, 20, 35, 50, 75, 100, 150, 200, 300, 500]
    chests = [
        [rw("gold", tier="S"), rw("invocation", 1)],
        [rw("gold", tier="S"), rw("matter", tier="S"), rw("invocation", 2)],
        [rw("gold", tier="M"), rw("DNA", tier="S"), rw("bronzeSCoin", 1), rw("orangeGem", 200)],
        [rw("gold", tier="M"), rw("matter", tier="M"), rw("epicInvocation", 1), rw("slot", 5)],
        [rw("gold", tier="L"), rw("DNA", tier="M"), rw("silverSCoin", 1), rw("invocation", 5)],
        [rw("character", 17), rw("epicInvocation", 2), rw("matter", tier="L"), rw("slot", 5)],
        [rw("gold", tier="L"), rw("matter", tier="L"), rw("DNA", tier="L"), rw("goldSCoin", 1)],
        [rw("epicInvocation", 3), rw("invocation", 10), rw("orangeGem", 1000), rw("slot", 10)],
        [rw("gold", tier="XL"), rw("matter", tier="XL"), rw("DNA", tier="XL"), rw("silverSCoin", 2)],
        [rw("character", 19), rw("epicInvocation", 3), rw("diamondSCoin", 1), rw("slot", 10)],
        [rw("gold", tier="XL"), rw("matter", tier="XL"), rw("DNA", tier="XL"), rw("epicInvocation", 5),
         rw("goldSCoin", 2)],
        [rw("gold", tier="XL"), rw("gold", tier="XL"), rw("matter", tier="XL"), rw("matter", tier="XL"),
         rw("DNA", tier="XL"), rw("DNA", tier="XL"), rw("epicInvocation", 10), rw("diamondSCoin", 2),
         rw("slot", 20)],
    ]
    write("%s/Shop/VipRewards" % SO, {"_goldRequirements": req,
                                      "_rewardDatas": [{"_rewards": c, "_newLevel": False} for c in chests]})


SHOP_TYPES = ["Gem", "Gold", "Summon", "EpicSummon", "Pack", "Matter", "DNA", "OrangeGem", "BronzeSCoin",
              "SilverSCoin", "Energy"]


def shop_item(name, web, index, image, type_, price, default=0, extra=0, extra_reward=0, tier="S",
              orange=False, gadget=False):
    return {"holderPrefab": "Prefabs/Shop/ItemTile" if type_ != "Pack" else "Prefabs/Shop/PackTile",
            "shopItem": {"Name": name, "WebItemName": web, "ItemIndex": index, "ItemImage": image, "Type": type_,
                         "itemTier": tier, "Extra": extra, "DefaultReward": default, "ExtraReward": extra_reward,
                         "Price": price, "OrangeGems": orange, "Gadget": gadget}}


def shop():
    panels = []
    gem_rows = [(100, 99, 0), (550, 499, 10), (1200, 999, 20), (2500, 1999, 25), (6500, 4999, 30),
                (14000, 9999, 40)]
    items = []
    for n, (gems, price, extra) in enumerate(gem_rows):
        p = "%s/Shop/Gems%d" % (SO, n)
        write(p, shop_item("%d Gems" % gems, "gems_%d.png" % n, n, "Sprites/Economy/gem", "Gem", price, gems, extra))
        items.append(p)
    panels.append({"title": "Gems", "items": items})
    items = []
    for kind, type_, prices in (("gold", "Gold", [50, 90, 170, 320]), ("matter", "Matter", [50, 90, 160, 300]),
                                ("DNA", "DNA", [40, 75, 140, 260])):
        for n, tier in enumerate(["S", "M", "L", "XL"]):
            p = "%s/Shop/%s%d" % (SO, type_, n)
            write(p, shop_item("%s %s" % (type_, tier), "%s_%d.png" % (kind.lower(), n), n,
                               "Sprites/Economy/%s" % kind, type_, prices[n], tier=tier))
            items.append(p)
    panels.append({"title": "Resources", "items": items})
    items = []
    for n, (type_, amount, price, orange, image) in enumerate([
            ("Summon", 1, 150, True, "invocation"), ("Summon", 10, 1350, True, "invocation"),
            ("EpicSummon", 1, 300, False, "epicInvocation"), ("EpicSummon", 10, 2700, False, "epicInvocation")]):
        p = "%s/Shop/%s%d" % (SO, type_, n % 2)
        write(p, shop_item("%s x%d" % ("Summon" if type_ == "Summon" else "Epic Summon", amount),
                           "%s_%d.png" % (type_.lower(), n % 2), n % 2, "Sprites/Economy/%s" % image, type_, price,
                           amount, orange=orange))
        items.append(p)
    panels.append({"title": "Summons", "items": items})
    items = []
    for n, (type_, amount, price, image) in enumerate([("BronzeSCoin", 1, 200, "bronzeSCoin"),
                                                        ("BronzeSCoin", 5, 900, "bronzeSCoin"),
                                                        ("SilverSCoin", 1, 500, "silverSCoin"),
                                                        ("SilverSCoin", 5, 2250, "silverSCoin")]):
        p = "%s/Shop/%s%d" % (SO, type_, n % 2)
        write(p, shop_item("%s Summon Coin" % type_[:-5], "%s_%d.png" % (image.lower(), n % 2), n % 2,
                           "Sprites/Economy/%s" % image, type_, price, amount))
        items.append(p)
    panels.append({"title": "Coins", "items": items})
    panels.append({"title": "VIP", "items": []})
    items = []
    for n, (amount, price) in enumerate([(5, 30), (15, 80), (40, 200)]):
        p = "%s/Shop/Energy%d" % (SO, n)
        write(p, shop_item("%d Energy" % amount, "energy_%d.png" % n, n, "Sprites/Economy/energy", "Energy", price,
                           amount))
        items.append(p)
    panels.append({"title": "Energy", "items": items})
    packs = []
    for n, (name, price, days) in enumerate([("Explorer Pack", 750, 15), ("Commander Pack", 2500, 30)]):
        p = "%s/Shop/Pack%d" % (SO, n)
        write(p, shop_item(name, "pack_%d.png" % n, n, "Sprites/Economy/invocation", "Pack", price, 0, 0, days,
                           gadget=True))
        packs.append(p)
    write("%s/Shop/Catalog" % SO, {"panels": panels, "packs": packs})


# ---------------------------------------------------------------- labels
LABELS = [
    ("menu.summon", "Summon", "Invocar"), ("menu.sectors", "Sectors", "Sectores"),
    ("menu.campaign", "Campaign", "Campaña"), ("menu.heroes", "Heroes", "Héroes"),
    ("menu.gallery", "Gallery", "Galería"),
    ("lobby.battle", "Battle", "Batalla"), ("lobby.crisis", "Crisis", "Crisis"),
    ("lobby.special", "Special Modes", "Modos Especiales"), ("lobby.inbox", "Inbox", "Buzón"),
    ("lobby.profile", "Profile", "Perfil"), ("lobby.shop", "Shop", "Tienda"),
    ("lobby.daily", "Daily Rewards", "Recompensas Diarias"), ("lobby.idle", "Idle Rewards", "Recompensas Pasivas"),
    ("lobby.playedtime", "Played Time", "Tiempo Jugado"), ("lobby.settings", "Settings", "Ajustes"),
    ("lobby.moreheroes", "More Hero Slots", "Más Espacios"), ("lobby.moresummons", "Get More Summons", "Más Invocaciones"),
    ("common.back", "Back", "Volver"), ("common.close", "Close", "Cerrar"), ("common.claim", "Claim", "Reclamar"),
    ("common.ok", "OK", "Aceptar"), ("common.cancel", "Cancel", "Cancelar"), ("common.next", "Next", "Siguiente"),
    ("common.skip", "Skip", "Saltar"), ("common.retry", "Retry", "Reintentar"), ("common.home", "Home", "Inicio"),
    ("common.loading", "Loading...", "Cargando..."), ("common.level", "Level", "Nivel"),
    ("summon.single", "Summon x1", "Invocar x1"), ("summon.ten", "Summon x10", "Invocar x10"),
    ("summon.epic", "Epic Summon", "Invocación Épica"), ("summon.featured", "Featured Hero", "Héroe Destacado"),
    ("summon.pool", "Summonable Heroes", "Héroes Invocables"), ("summon.new", "New!", "¡Nuevo!"),
    ("heroes.upgrade", "Upgrade", "Mejorar"), ("heroes.evolution", "Evolution", "Evolución"),
    ("heroes.power", "Power", "Poder"), ("heroes.health", "Health", "Salud"), ("heroes.attack", "Attack", "Ataque"),
    ("heroes.armor", "Armor", "Armadura"), ("heroes.special", "Special Attack", "Ataque Especial"),
    ("heroes.reload", "Reload", "Recarga"), ("heroes.uses", "Uses", "Usos"),
    ("heroes.levelwarning", "Special attacks unlock above level 10", "Los ataques especiales se desbloquean a partir del nivel 11"),
    ("heroes.fusion", "Fusion", "Fusión"), ("heroes.fuse", "Fuse", "Fusionar"),
    ("battle.auto", "Auto", "Auto"), ("battle.paused", "Paused", "Pausa"), ("battle.resume", "Resume", "Continuar"),
    ("battle.leave", "Leave", "Salir"), ("battle.enemies", "Enemies", "Enemigos"),
    ("battle.enemylevel", "Enemy Level ", "Nivel Enemigo "), ("battle.autofill", "Auto Select", "Selección Automática"),
    ("battle.party", "Squad", "Escuadrón"), ("results.rewards", "Rewards", "Recompensas"),
    ("infinite.title", "Infinite", "Infinito"), ("infinite.category", "Category", "Categoría"),
    ("infinite.powerups", "Power-ups", "Mejoras"), ("infinite.record", "Record", "Récord"),
    ("crisis.title", "Crisis", "Crisis"), ("crisis.ranking", "Ranking", "Clasificación"),
    ("crisis.team", "Choose your team", "Elige tu equipo"), ("crisis.damage", "Damage", "Daño"),
    ("shop.gems", "Gems", "Gemas"), ("shop.resources", "Resources", "Recursos"), ("shop.summons", "Summons", "Invocaciones"),
    ("shop.coins", "Coins", "Monedas"), ("shop.vip", "VIP", "VIP"), ("shop.energy", "Energy", "Energía"),
    ("shop.packs", "Packs", "Packs"), ("shop.buy", "Buy", "Comprar"),
    ("vip.title", "VIP Rewards", "Recompensas VIP"), ("vip.points", "VIP Points", "Puntos VIP"),
    ("profile.name", "Name", "Nombre"), ("profile.music", "Music", "Música"),
    ("profile.sfx", "Sound Effects", "Efectos de Sonido"), ("profile.logout", "Log Out", "Cerrar Sesión"),
    ("profile.community", "Join the Community", "Únete a la Comunidad"),
    ("intro.name", "Enter your name", "Introduce tu nombre"), ("intro.confirm", "Confirm", "Confirmar"),
    ("gallery.title", "Gallery", "Galería"), ("stats.title", "Statistics", "Estadísticas"),
    ("stats.enemies", "Defeated enemies", "Enemigos derrotados"), ("stats.bosses", "Defeated bosses", "Jefes derrotados"),
    ("stats.summons", "Summoned heroes", "Héroes invocados"), ("stats.epics", "Summoned epics", "Épicos invocados"),
    ("stats.fused", "Fused heroes", "Héroes fusionados"), ("stats.upgrades", "Upgrades", "Mejoras"),
    ("stats.specials", "Specials used", "Especiales usados"), ("stats.damage", "Damage done", "Daño causado"),
    ("inbox.title", "Inbox", "Buzón"), ("inbox.code", "Promo Code", "Código Promocional"),
    ("inbox.redeem", "Redeem", "Canjear"),
    ("element.0", "Elemental", "Elemental"), ("element.1", "Tech", "Tecno"), ("element.2", "Marcial", "Marcial"),
    ("element.3", "Order", "Orden"), ("element.4", "Chaos", "Caos"),
    ("rarity.0", "Rare", "Raro"), ("rarity.1", "Epic", "Épico"), ("rarity.2", "VIP", "VIP"),
]


def labels():
    for lang, col in (("english", 1), ("spanish", 2)):
        full = os.path.join(ROOT, "LocalizedData", lang + ".json")
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w", encoding="utf-8", newline="\n") as f:
            json.dump([{"key": row[0], "value": row[col]} for row in LABELS], f, indent=2, ensure_ascii=False)
            f.write("\n")


# ---------------------------------------------------------------- server defaults
def server_defaults():
    def put(name, data):
        full = os.path.join(ROOT, "ServerDefaults", name + ".json")
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w", encoding="utf-8", newline="\n") as f:
            json.dump(data, f, indent=2)
            f.write("\n")

    put("enemyLevels", {"enemyLevels": [server_level(i) for i in range(1, 101)]})
    put("events", {"events": {"doubleExp": False, "doubleGold": False, "doubleMatter": False, "weekGirl": 3}})
    put("bosses", {"bosses": [
        {"bossIndex": 0, "totalHp": 20000000, "startOffsetDays": -1, "durationDays": 7},
        {"bossIndex": 1, "totalHp": 35000000, "startOffsetDays": 6, "durationDays": 7},
        {"bossIndex": 2, "totalHp": 50000000, "startOffsetDays": 13, "durationDays": 7},
        {"bossIndex": 0, "totalHp": 30000000, "startOffsetDays": 20, "durationDays": 7},
        {"bossIndex": 1, "totalHp": 45000000, "startOffsetDays": 27, "durationDays": 7},
        {"bossIndex": 2, "totalHp": 60000000, "startOffsetDays": 34, "durationDays": 7},
    ]})


# ---------------------------------------------------------------- balance curve
BATTLE_TIME = 120.0   # assumed starting clock of a campaign battle
HIT_RATE = 0.7        # share of enemy shots that land (bullets miss moving heroes)
ENTRY = 2.5           # seconds a horde needs to fly in and drop its spawn shield


def squad_for(i):
    """The typical squad at level index i: starters early, then the heroes the campaign has unlocked."""
    if i <= 20:
        return [0, 1, 2]
    if i <= 40:
        return [0, 3, 4]
    if i <= 60:
        return [3, 6, 7]
    return [6, 8, 10]


def battle_estimate(i, level):
    w, s = (i - 1) // 20, (i - 1) % 20 + 1
    st = stage(w, s)
    e_level = server_level(i)
    squad = squad_for(i)
    dps = 0.0
    hp = 0.0
    arm_h = 0.0
    for h in squad:
        d = HEROES[h]
        dps += stat(d[6], level) / d[8]
        hp += stat(d[5], level)
        arm_h += min(stat(d[7], level), 175) / 3
    total_hp = 0.0
    e_dps = 0.0
    arm_e = 0.0
    for e in st["enemies"]:
        lv = e["level"] + e_level
        if e["isCharacter"]:
            d = HEROES[int(e["enemySO"].split("/")[-1])]
            ehp, eatk, earm, etba = d[5], d[6], d[7], d[8]
        else:
            d = SHIPS[int(e["enemySO"].split("/")[-1])]
            ehp, eatk, earm, etba = d[3], d[4], d[5], d[6]
        total_hp += stat(ehp, lv)
        e_dps += stat(eatk, lv) / etba
        arm_e += min(stat(earm, lv), 175)
    n = len(st["enemies"])
    arm_e /= n
    concurrency = sum(st["splits"]) / len(st["splits"])
    clear = total_hp / (dps * (1 - arm_e / 200)) + ENTRY * len(st["splits"])
    wipe = hp / (e_dps / n * concurrency * HIT_RATE * (1 - arm_h / 200))
    return n, e_level, clear, wipe


def curve_table():
    rows = ["| Level index | Stage | Enemies | Enemy level | Squad level | Squad power | Enemy power | Clear time (s) | Squad lasts (s) |",
            "|---|---|---|---|---|---|---|---|---|"]
    for i in [1, 5, 10, 15, 20, 21, 30, 40, 41, 50, 60, 61, 70, 80, 81, 90, 100]:
        lv = roster_level(i)
        n, el, clear, wipe = battle_estimate(i, lv)
        squad_power = sum(stat(HEROES[h][4], lv) for h in squad_for(i))
        w, s = (i - 1) // 20, (i - 1) % 20 + 1
        st = stage(w, s)
        e_power = 0
        for e in st["enemies"]:
            idx = int(e["enemySO"].split("/")[-1])
            base = HEROES[idx][4] if e["isCharacter"] else SHIPS[idx][3] // 4
            e_power += stat(base, e["level"] + el)
        rows.append("| %d | %d-%d | %d | %d | %d | %d | %d | %.0f | %.0f |" % (
            i, w, s, n, el, lv, squad_power, e_power, clear, wipe))
    return "\n".join(rows)


def main():
    if "--curve" not in sys.argv:
        heroes()
        specials()
        enemies()
        infinite()
        bosses()
        element_table()
        campaign()
        upgrade_costs()
        gallery()
        vip()
        shop()
        labels()
        server_defaults()
    print(curve_table())


if __name__ == "__main__":
    main()
