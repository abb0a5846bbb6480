#!/usr/bin/env python3
"""Writes the wardrobe: content/Resources/Wardrobe/catalog.template.jsonc (every item, its slot,
kind, title and price), one folder of materials per outfit and bag style (named like the runner's
and the bag's own materials, which they replace), and one trail effect per trail.

Slots are the items' bits in the save: never renumber a shipped item, only add new slots.
Prices climb from about one level's pay to about ten levels' pay.
Run: python3 tools/art/make-wardrobe.py [CONTENT_DIR]"""
import os
import sys

OUTFIT_PARTS = ("top", "top_trim", "trousers", "shoe", "sole", "hair", "hair_tie")

# slot, kind, title, price, look
ITEMS = [
    (0, "Outfit", "Sunny Day", 1000, dict(top="#FFC93C", top_trim="#FFFFFF", trousers="#3A4A8C", shoe="#FFFFFF", sole="#F07F3C", hair="#3B2417", hair_tie="#FF6B6B")),
    (1, "Bag", "Cherry", 2000, dict(bag="#E8414F", bag_band="#FFE3E8")),
    (2, "Trail", "Fireflies", 3500, dict(start="#FFF3A0FF", end="#FFB02000", sprite="Textures/particle_soft", rate=26, size=0.16)),
    (3, "Outfit", "Sea Breeze", 5000, dict(top="#3FB6E8", top_trim="#E8F8FF", trousers="#F2F2F2", shoe="#1F3F6F", sole="#FFFFFF", hair="#C9863C", hair_tie="#1F8FCF")),
    (4, "Bag", "Forest", 7500, dict(bag="#3F8F4F", bag_band="#F2D27A")),
    (5, "Outfit", "Midnight", 10000, dict(top="#2A2F4F", top_trim="#FFD640", trousers="#15182A", shoe="#FFD640", sole="#2A2F4F", hair="#111111", hair_tie="#FFD640")),
    (6, "Trail", "Bubbles", 13000, dict(start="#C8F4FFFF", end="#3FA8FF00", sprite="Textures/particle_ring", rate=18, size=0.22)),
    (7, "Bag", "Sky Ribbon", 17000, dict(bag="#4F8FE8", bag_band="#FFFFFF")),
    (8, "Outfit", "Rose Garden", 22000, dict(top="#F27BAE", top_trim="#FFFFFF", trousers="#7A2F5A", shoe="#FFE0EE", sole="#C23F7F", hair="#E8C16A", hair_tie="#FFFFFF")),
    (9, "Trail", "Rainbow", 28000, dict(start="#FF6F6FFF", end="#6FA0FF00", sprite="Textures/particle_star", rate=30, size=0.2)),
    (10, "Bag", "Royal", 35000, dict(bag="#6A3FB0", bag_band="#FFD640")),
    (11, "Outfit", "Golden Hour", 42000, dict(top="#FFB627", top_trim="#FFF2C0", trousers="#8F4A1F", shoe="#FFD640", sole="#8F4A1F", hair="#2A1A10", hair_tie="#FFD640")),
    (12, "Trail", "Stardust", 50000, dict(start="#FFFFFFFF", end="#FFD64000", sprite="Textures/particle_star", rate=40, size=0.24)),
]


def slug(title):
    return title.lower().replace(" ", "_")


def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(text)


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content")
    out = os.path.join(root, "Resources", "Wardrobe")
    made = "// Made by tools/art/make-wardrobe.py; edit the script, not this file.\n"
    rows = []
    for slot, kind, title, price, look in ITEMS:
        name = slug(title)
        folder = "Wardrobe/" + name
        if kind == "Trail":
            path = folder + "/trail"
            write(os.path.join(root, "Resources", path + ".template.jsonc"), made + (
                "// Sparkles left behind her as she runs.\n"
                "{\n"
                '  "components": [\n'
                '    { "type": "ParticleSystem", "Loop": true, "Duration": 1, "PlayOnAwake": true,\n'
                f'      "RateOverTime": {look["rate"]}, "StartLifetime": 0.7, "StartSpeed": 0.35, "StartSize": {look["size"]}, "ShapeRadius": 0.25,\n'
                f'      "StartColor": "{look["start"]}", "EndColor": "{look["end"]}", "GravityModifier": -0.04,\n'
                f'      "SimulationSpace": "World", "Sprite": "{look["sprite"]}", "MaxParticles": 48,\n'
                # A generator of its own: wearing a trail must not change the run's random numbers.
                f'      "Seed": {101 + slot} }},\n'
                "  ],\n"
                "}\n"))
        else:
            path = folder
            for part, colour in look.items():
                write(os.path.join(out, name, part + ".material.jsonc"), made + f'{{ "color": "{colour}" }}\n')
        rows.append(f'    {{ "name": "{name}", "components": [{{ "type": "WardrobeItem", "Slot": {slot}, "Kind": "{kind}", "Title": "{title}", "Price": {price}, "Look": "{path}" }}] }},')
    write(os.path.join(out, "catalog.template.jsonc"), made +
          "// What the wardrobe sells: Slot is the item's bit in the save and never changes.\n"
          "{\n"
          '  "name": "catalog",\n'
          '  "children": [\n' + "\n".join(rows) + "\n  ],\n}\n")


if __name__ == "__main__":
    main()
