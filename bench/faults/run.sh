#!/usr/bin/env bash
# The fault campaign: kill -9 during every kind of write, then a full disk for every kind of write.
#   bash bench/faults/run.sh [--kills N] [--jobs J] [--rng SEED] [--no-kill] [--no-disk] [--keep]
# Needs root for the full-disk half (it mounts a small tmpfs, and always unmounts it).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/herobook-faults.XXXXXX")
keep=0
for a in "$@"; do [ "$a" = --keep ] && keep=1; done

cleanup() {
  # Whatever the campaign left behind: its tmpfs, any app still running on one of its folders, the folders.
  while read -r _ mnt _; do
    case "$mnt" in "$work"/*) umount "$mnt" 2>/dev/null || umount -l "$mnt" 2>/dev/null || true ;; esac
  done </proc/mounts
  for p in /proc/[0-9]*; do
    cmd=$(tr '\0' ' ' <"$p/cmdline" 2>/dev/null) || continue
    case "$cmd" in
      *"--Data:Folder=$work/"*)
        echo "killing a run left behind: pid ${p#/proc/}" >&2
        kill -9 "${p#/proc/}" 2>/dev/null || true ;;
    esac
  done
  if [ "$keep" = 1 ]; then echo "work folder kept: $work" >&2; else rm -rf "$work"; fi
}
trap cleanup EXIT
trap 'exit 130' INT TERM

echo "building the app (Release)..." >&2
dotnet build "$root/src/Herobook" -c Release -nologo -v q >/dev/null
bin="$root/src/Herobook/bin/Release/net10.0"
if [ -x "$bin/herobook" ]; then app="$bin/herobook"
elif [ -x "$bin/Herobook" ]; then app="$bin/Herobook"
else app="$bin/Herobook.dll"; fi
about="commit $(git -C "$root" rev-parse --short HEAD 2>/dev/null || echo unknown)"
[ -n "$(git -C "$root" status --porcelain -- src 2>/dev/null)" ] && about="$about with changes under src/"
python3 "$here/campaign.py" --app "$app" --work "$work" --about "$about" "$@"
