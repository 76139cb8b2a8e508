#!/usr/bin/env bash
# Idle CPU and time to first frame of the Herobook window, each beside a bare Raylib-cs window that only
# clears the screen at 60 FPS. Needs xdotool, and a display (starts Xvfb :97 when DISPLAY is unset).
#   bash bench/window/figures.sh [RUNS] [IDLE_SECONDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-10}
idle=${2:-30}
out=$(mktemp -d)
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x2000x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  export DISPLAY=:97
  sleep 1
fi

dotnet build -c Release bench/window/BareWindow -o "$out/bare" >/dev/null
dotnet build -c Release src/Herobook >/dev/null
dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true src/Herobook -o "$out/r2r" >/dev/null
# The compiler server and the build nodes stay behind, busy for a minute or more, beside whatever is timed next.
dotnet build-server shutdown >/dev/null 2>&1 || true
app=src/Herobook/bin/Release/net10.0/herobook

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

first_frame_app() {  # $1 = executable; prints ms
  local d="$out/data-ff"
  rm -rf "$d"
  "$1" --screenshot "$out/ff.png" --Data:Folder="$d" >/dev/null 2>&1
  grep -o 'First frame drawn [0-9]* ms' "$d/herobook.log" | grep -o '[0-9]*'
}

: >"$out/bare.txt"; : >"$out/app.txt"; : >"$out/r2r.txt"
for _ in $(seq "$runs"); do
  "$out/bare/bare-window" 1 | grep -o '[0-9]*' >>"$out/bare.txt"
  first_frame_app "$app" >>"$out/app.txt"
  first_frame_app "$out/r2r/herobook" >>"$out/r2r.txt"
done
echo "first frame, median of $runs (ms): bare $(median <"$out/bare.txt"), herobook build $(median <"$out/app.txt"), herobook published R2R $(median <"$out/r2r.txt")"

cpu_of() {  # $1 = pid, $2 = seconds; prints % of one core
  local hz t0 t1
  hz=$(getconf CLK_TCK)
  t0=$(awk '{print $14+$15}' "/proc/$1/stat")
  sleep "$2"
  t1=$(awk '{print $14+$15}' "/proc/$1/stat")
  awk -v a="$t0" -v b="$t1" -v hz="$hz" -v s="$2" 'BEGIN {printf "%.2f", (b-a)/hz/s*100}'
}

"$out/bare/bare-window" $((idle + 10)) >/dev/null &
pid=$!
sleep 5
bare_cpu=$(cpu_of $pid "$idle")
wait $pid || true

# The app idles with a sheet open, as a player leaves it: a character is made headless, then the window
# is started and its entry and Open button are clicked (xdotool); the pointer then leaves the window.
rm -rf "$out/data-idle"
printf 'click annadir\ntype nombreNuevo Idle Hero\nclick crearPersonaje\nquit\n' >"$out/make.txt"
"$app" --headless --script "$out/make.txt" --Data:Folder="$out/data-idle" >/dev/null
"$app" --Data:Folder="$out/data-idle" >/dev/null 2>&1 &
pid=$!
sleep 2
win=$(xdotool search --sync --name '^Herobook$' | head -1)
tap() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.4; }
tap 270 197   # the first hero on the main menu
tap 270 315   # Open
xdotool mousemove 0 0
sleep 3
app_cpu=$(cpu_of $pid "$idle")
kill $pid
wait $pid 2>/dev/null || true
echo "idle CPU over ${idle} s, % of one core: bare 60-FPS window ${bare_cpu}, herobook with a sheet open ${app_cpu}"
rm -rf "$out"
