#!/usr/bin/env bash
# The soak: 24 game hours of autoplay from a fresh save (or from world 5 with WORLD=5), headless, in a
# temporary folder. Prints the verdicts (error lines, progress, people, log size, live objects, managed heap
# trend) and draws bench/soak/soak.png.
#   bench/soak/run.sh [GAME_SECONDS] [SEED]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-86400}"
seed="${2:-1}"
world="${WORLD:-}"
data="$(mktemp -d /tmp/tugtown-soak-XXXXXX)"
dotnet build -c Release "$root/src/App" -o "$data/app" >/dev/null
app="$data/app/tugtown.dll"
save="$data/save"
mkdir -p "$save"
if [ -n "$world" ]; then
  dotnet "$app" prefs set Game_Level_Pref int "$world" --data-dir "$save" >/dev/null
  dotnet "$app" prefs set Game_Level_Con int "$world" --data-dir "$save" >/dev/null
fi

echo "soak: $seconds game seconds of autoplay from ${world:+world $world}${world:-a fresh save} (seed $seed), save in $save"
set +e
TUGTOWN_SAMPLES="$data/samples.jsonl" dotnet "$app" --headless --autoplay --seed "$seed" --seconds "$seconds" \
  --data-dir "$save" --report "$data/report.json" >"$data/stdout.txt" 2>"$data/stderr.txt"
code=$?
set -e
echo "exit code $code; console: $(wc -c <"$data/stdout.txt") bytes on stdout, $(wc -c <"$data/stderr.txt") on stderr"
cat "$data/report.json"

# the game writes a few fixed diagnostic lines at error level by design (the world read at start, the
# world raised, the rope's length, the new-world call); anything else at error level is a fault
unexpected="$(cat "$save"/log.txt.1 "$save"/log.txt 2>/dev/null | sed -E 's/^[0-9T:.+-]+ //' | grep '^\[error\]' | grep -v -E '^\[error\] (-?[0-9]+ Cur LEv|-?[0-9]+ CurrentLevel|-?[0-9.]+|Come s HREEr)$' || true)"
if [ -n "$unexpected" ]; then
  echo "unexpected error lines:"
  echo "$unexpected" | sort | uniq -c | sort -rn | head -20
else
  echo "unexpected error lines: none"
fi
ls -l "$save"
dotnet run -c Release --project "$root/bench/soak/SoakPlot" -- "$data/samples.jsonl" "$root/bench/soak/soak.png"
echo "samples: $data/samples.jsonl"
