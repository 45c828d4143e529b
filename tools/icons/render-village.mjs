// Draws the bands of the craft result animation at the size they are shown (the window's
// width, 540 x 240), from game-icons art and drawn shapes:
//   content/Pictures/Craft/Bands/RareBand.png       behind a Rare result (and a Normal one with a high bonus)
//   content/Pictures/Craft/Bands/SuperRareBand.png  behind a SuperRare result
//
//   cd tools/icons && npm install && node render-village.mjs
import { icon, random, star, write, attribution } from "./art.mjs";

const W = 540;
const H = 240;

function band(name, seed, colors, glow, sparkle, motif, count) {
  const r = random(seed);
  let s = `<defs>
    <linearGradient id="fill" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="${colors[0]}"/><stop offset="0.5" stop-color="${colors[1]}"/><stop offset="1" stop-color="${colors[2]}"/>
    </linearGradient>
    <radialGradient id="glow" cx="0.5" cy="0.5" r="0.6"><stop offset="0" stop-color="${glow}" stop-opacity="0.85"/><stop offset="1" stop-color="${glow}" stop-opacity="0"/></radialGradient>
  </defs>`;
  s += `<rect width="${W}" height="${H}" fill="url(#fill)"/>`;
  // Rays from the middle, then the glow over them.
  for (let i = 0; i < 18; i++) {
    const a = (Math.PI * 2 * i) / 18 + r() * 0.1;
    const x = W / 2 + Math.cos(a) * 600;
    const y = H / 2 + Math.sin(a) * 600;
    const b = a + 0.08;
    s += `<polygon points="${W / 2},${H / 2} ${x.toFixed(1)},${y.toFixed(1)} ${(W / 2 + Math.cos(b) * 600).toFixed(1)},${(H / 2 + Math.sin(b) * 600).toFixed(1)}" fill="${glow}" opacity="0.12"/>`;
  }
  s += `<ellipse cx="${W / 2}" cy="${H / 2}" rx="300" ry="130" fill="url(#glow)"/>`;
  s += icon(motif, W / 2 - 90, H / 2 - 90, 180, glow, `opacity="0.22"`);
  for (let i = 0; i < count; i++) s += star(r() * W, 12 + r() * (H - 24), 3 + r() * 9, sparkle, 0.45 + r() * 0.55, r());
  // Bright edges, so the band reads as a strip while it opens.
  s += `<rect y="0" width="${W}" height="6" fill="${sparkle}" opacity="0.9"/><rect y="${H - 6}" width="${W}" height="6" fill="${sparkle}" opacity="0.9"/>`;
  s += `<rect y="10" width="${W}" height="2" fill="${sparkle}" opacity="0.5"/><rect y="${H - 12}" width="${W}" height="2" fill="${sparkle}" opacity="0.5"/>`;
  write(`Pictures/Craft/Bands/${name}.png`, W, H, s);
  console.log(`Pictures/Craft/Bands/${name}.png`);
}

band("RareBand", 41, ["#1b2a5a", "#2f4f9a", "#1b2a5a"], "#9fd0ff", "#e8f4ff", "anvil-impact", 36);
band("SuperRareBand", 42, ["#4a1a10", "#b0621a", "#4a1a10"], "#ffd66e", "#fff4c8", "laurels", 60);

attribution("Pictures/Craft/Bands", "render-village.mjs", [
  "RareBand.png <- anvil-impact",
  "SuperRareBand.png <- laurels",
]);
