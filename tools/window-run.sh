# Sourced by the scripts that play the game in its window under a virtual display (gallery.sh, frames.sh), from the
# checkout's root: makes sure Xvfb and xauth are there (installing them with apt when run as root), builds the
# program, and gives a scratch folder for the runs' data that is removed at exit.
# $1 is the script's name for its messages.
if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v xauth >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xvfb xauth >/dev/null
  else
    echo "$1: xvfb-run and xauth are needed (apt-get install xvfb xauth)" >&2
    exit 2
  fi
fi

dotnet build src/Glimmerfold -c Release -nologo -v quiet >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
